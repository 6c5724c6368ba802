using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>
/// Stand-in start scene while the game's own scenes are not wired: one object that says the game is up.
/// <see cref="GameComposition.RegisterScenes"/> points here until the game's scene list replaces it.
/// </summary>
public static class PlaceholderScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(GameComposition.StartSceneName, scene => new GameObject("Startup").AddComponent<PlaceholderStartup>());
    }

    private sealed class PlaceholderStartup : Behaviour
    {
        protected override void Start()
        {
            EngineConsole.Log("Murkhollow is running (placeholder start scene).");
        }
    }
}

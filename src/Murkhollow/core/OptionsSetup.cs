using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Brings the options into a running game: the options screens, the pseudo language, the pad's extra buttons,
/// and a system that each frame drives the keyboard focus and the floor's highlight and now and then puts the
/// options on whatever was built since (new canvases, labels, animation players, effect voices).
/// </summary>
public static class OptionsSetup
{
    private static bool __partAdded;

    public static void Install(EngineRuntime runtime)
    {
        OptionsTexts.Install();
        PseudoLocalization.Install();
        OptionsScreens.Register();
        if (Input.Provider is RaylibInputProvider raylib)
        {
            Input.Provider = new NavigationInputProvider(raylib);
        }

        if (runtime != null && runtime.GetSystem<OptionsSystem>() == null)
        {
            runtime.AddSystem(new OptionsSystem());
        }

        if (!__partAdded)
        {
            // After the audio of the "game" scene is built, so its voices and music take the volumes.
            GameScenes.GameSceneParts.Add(_ => GameOptions.Apply());
            __partAdded = true;
        }

        GameOptions.Apply();
    }
}

/// <summary>The frame work of the options: focus and floor keys before the components run, the options on new objects after.</summary>
public sealed class OptionsSystem : IEngineSystem
{
    /// <summary>Frames between two passes over the scenes.</summary>
    public const int ApplyEvery = 10;

    private int _frames;

    public int Order => -90;

    public FocusNavigator Focus { get; } = new();

    public KeyboardTiles Tiles { get; } = new();

    public void PreUpdate(EngineRuntime runtime)
    {
        if (UIKeyBindings.Capturing)
        {
            return;
        }

        if (Navigation.GetActionDown(InputAction.Options))
        {
            OpenOptions();
        }

        bool focused = Focus.Update();
        if (!focused)
        {
            Tiles.Update();
        }
    }

    /// <summary>Shows the options screen unless it is already up.</summary>
    public static bool OpenOptions()
    {
        var ui = UIManager.Instance;
        if (ui == null || !ui.HasUI(OptionsScreens.Options) || ui.FindUI(OptionsScreens.Options) != null)
        {
            return false;
        }

        return ui.DisplayUI(OptionsScreens.Options) != null;
    }

    public void PostUpdate(EngineRuntime runtime)
    {
        if (++_frames < ApplyEvery)
        {
            return;
        }

        _frames = 0;
        GameOptions.ApplyAudio();
        GameOptions.ApplyToScenes(runtime);
    }
}

using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The rule every scene-wide manager follows when it is created: the first one alive becomes the instance,
/// a second one logs an error and stays an ordinary component.
/// </summary>
public static class Singleton
{
    public const string DuplicateMessage = "Instance of {0} has already exists in scene.({1})";

    /// <summary>
    /// Makes <paramref name="candidate"/> the instance unless a live one is already there.
    /// An instance whose object was destroyed, or that belongs to a runtime no longer running, counts as gone.
    /// </summary>
    public static bool Claim<T>(ref T instance, T candidate) where T : Component
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, candidate))
        {
            Log.Error(DuplicateMessage, candidate.GetType().Name, instance.Name);
            return false;
        }

        instance = candidate;
        return true;
    }

    /// <summary>Clears the instance when it is the component being destroyed.</summary>
    public static void Release<T>(ref T instance, T leaving) where T : Component
    {
        if (ReferenceEquals(instance, leaving))
        {
            instance = null;
        }
    }

    public static bool IsAlive(Component c)
    {
        if (c == null || c.IsDestroyed || c.GameObject == null || c.GameObject.IsDestroyed)
        {
            return false;
        }

        var scene = c.GameObject.Scene;
        if (scene == null)
        {
            return false;
        }

        var scenes = EngineRuntime.Current.Scenes;
        if (scene == scenes.PersistentScene)
        {
            return true;
        }

        foreach (var s in scenes.LoadedScenes)
        {
            if (s == scene)
            {
                return true;
            }
        }

        return false;
    }
}

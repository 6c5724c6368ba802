using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Adds the run recorder and the backup watcher to the "game" scene, restores a damaged profile from its backups
/// before the profile manager reads it, and registers the records and compendium screens.
/// </summary>
public static class RecordsSceneParts
{
    private static bool __installed;

    /// <summary>Call once before the "game" scene is built (after the profile's parts).</summary>
    public static void Install()
    {
        if (__installed)
        {
            return;
        }

        __installed = true;

        // First of all parts, so the document is whole again before anything reads it.
        GameScenes.GameSceneParts.Insert(0, _ => ProfileBackups.RecoverIfNeeded(AccountIOHandler.DocumentPath()));
        GameScenes.GameSceneParts.Add(AddParts);
        RecordsScreens.Register();
        CompendiumScreens.Register();
    }

    public static void AddParts(GameObject root)
    {
        new GameObject(nameof(HistoryRecorder), root.Transform).AddComponent<HistoryRecorder>();
        new GameObject(nameof(BackupWatcher), root.Transform).AddComponent<BackupWatcher>();
        new GameObject(nameof(SeededRunHook), root.Transform).AddComponent<SeededRunHook>();
    }
}

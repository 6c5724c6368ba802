using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Brings the game's interface up for a host: the engine's UI, the localisation tables read from the content
/// folder when no bundle serves them, the stock UI templates, the "title" scene, and the UI manager with its UI
/// root and the loading overlay in the "game" scene. The host calls <see cref="Install"/> once, before it
/// registers the scenes' builders run.
/// </summary>
public static class GameUI
{
    public const int UIRootSortingOrder = 10;

    private static bool __partAdded;
    private static Func<string, LocalizationTable> __loader;

    /// <summary>The content folder the tables are read from (null: none; texts then come from bundles only).</summary>
    public static string ContentRoot { get; private set; }

    public static void Install(EngineRuntime runtime, string contentRoot = null)
    {
        ContentRoot = contentRoot ?? FontLibrary.FindContentRoot();
        UIModule.Install(runtime, ContentRoot);

        if (L10n.TableLoader != __loader)
        {
            var bundleLoader = L10n.TableLoader;
            __loader = code => bundleLoader?.Invoke(code) ?? LoadContentTable(code);
            L10n.TableLoader = __loader;
        }

        UITemplates.RegisterDefaults();
        DungeonScreens.Register();
        HomeTemplates.Install(runtime.Scenes);
        TitleScene.Register(runtime.Scenes);
        if (!__partAdded)
        {
            GameScenes.GameSceneParts.Add(root => AddToGameScene(root));
            __partAdded = true;
        }
    }

    /// <summary>The "game" scene's interface: the UI root canvas, the UI manager and the loading overlay.</summary>
    public static UIManager AddToGameScene(GameObject root)
    {
        var canvas = UIFactory.CreateCanvas("UIRoot", UIRootSortingOrder);
        canvas.Transform.SetParent(root?.Transform, false);

        var go = new GameObject("UIManager", root?.Transform);
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        // The UI is drawn by its own pass; this camera only places UI positions, it draws nothing.
        cam.ClearColor = false;
        cam.CullingMask = 0;
        cam.Depth = 100;
        var manager = go.AddComponent<UIManager>();
        manager._uiRoot = canvas.Transform;
        manager._uiList = UITemplates.ToUIList();
        go.SetActive(true);

        LoadingOverlay.Create(root?.Transform);
        return manager;
    }

    /// <summary>A language's table from content/l10n/CODE.json; null when there is none or it cannot be read.</summary>
    public static LocalizationTable LoadContentTable(string code)
    {
        if (ContentRoot == null || string.IsNullOrEmpty(code) || !L10n.Languages.Contains(code))
        {
            return null;
        }

        string path = Path.Combine(ContentRoot, "l10n", code + ".json");
        try
        {
            return File.Exists(path) ? LocalizationTable.FromJson(File.ReadAllText(path), code) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Log.Error("localization table {0} could not be read: {1}", code, ex.Message);
            return null;
        }
    }
}

/*
 * Prepares what the home screen tests share: the player fixture, a fixed clock, the UI module, an
 * opened profile, a tasks manager for its player, and the registered templates. Icon and texture
 * loaders are static delegates; the constructor makes them return null, and Dispose points them
 * back at AssetBundleLoader. Screens made by Show are remembered, so Dispose can destroy them
 * before the player fixture itself is closed.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.HomeUI;

/// <summary>The profile fixture with the daily tasks, the UI module and the home screens' templates; screens are made from their templates.</summary>
public sealed class HomeUIFixture : IDisposable
{
    private readonly GameObject _tasksObject;
    private readonly List<GameObject> _made = new();

    public HomeUIFixture(Action<DataContent> extra = null)
    {
        F = new PlayerFixture(extra);
        Clock.Set(Noon);
        UIModule.Install(F.Log.Runtime);
        F.Open();
        _tasksObject = new GameObject("tasks");
        Tasks = _tasksObject.AddComponent<TasksManager>();
        Tasks.Player = F.Player;
        HomeTemplates.Register();
        HomeCellLook.LoadArtifactTexture = _ => null;
        TaskIcons.Item = _ => null;
        TaskIcons.Event = _ => null;
        TaskIcons.Shard = _ => null;
        UIPlayerInfo.SuitIcon = _ => null;
    }

    /// <summary>A whole second, so that countdowns read exactly.</summary>
    public static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    public PlayerFixture F { get; }

    public TasksManager Tasks { get; }

    public Account4 Account => F.Account;

    /// <summary>Makes the named screen from its template and shows it (which initialises it).</summary>
    public GameObject Show(string name)
    {
        // First throws when no template has this name, so a wrong name fails here and not later as
        // a null.
        var template = UITemplates.ToUIList().First(u => u.ui.Name == name).ui;
        var go = GameObject.Instantiate(template, null, false);
        go.SetActive(true);
        _made.Add(go);
        return go;
    }

    public void Dispose()
    {
        foreach (var go in _made)
        {
            // Some tests destroy a screen themselves to watch it leave, so those are skipped.
            if (!go.IsDestroyed)
            {
                GameObject.DestroyImmediate(go);
            }
        }

        GameObject.DestroyImmediate(_tasksObject);
        HomeCellLook.LoadArtifactTexture = AssetBundleLoader.GetArtifactIcon;
        TaskIcons.Item = AssetBundleLoader.GetItemIcon;
        TaskIcons.Event = AssetBundleLoader.GetEventIcon;
        TaskIcons.Shard = AssetBundleLoader.GetShardIcon;
        UIPlayerInfo.SuitIcon = AssetBundleLoader.GetSuitIcon;
        // The constructor does not touch these last three delegates; single tests replace them and
        // rely on this reset.
        UITasksResult.Outcome = UIResultPanel.ReadRun;
        UIResultPanel.Outcome = UIResultPanel.ReadRun;
        UISpeedup.PlayVideo = callback => GameManager.Instance?.PlayVideo(callback) ?? false;
        F.Dispose();
    }
}

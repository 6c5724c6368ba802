/*
 * Shows frame rate and memory in a small box, with buttons that open other panels. Build makes the
 * hierarchy and sets the text label on the component. Init then creates the sampler and the
 * refresh timer, and LocalUpdate drives both: the sampler collects figures, while the timer
 * decides when RefreshInfo copies them into the label. Both update intervals are read in Init, so
 * changing them later has no effect until Init runs again.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The developer overlay: frames per second and memory, and buttons that open panels by name.</summary>
public class UIDebug : BehaviourEx
{
    public const string PanelName = "debug";

    public float fpsUpdateTime = 1f;
    public float memUpdateTime = 5f;
    public TextLabel info;

    private FPSMemChecker _fpsMemChecker;
    private Timer _refreshTimer;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _fpsMemChecker = new FPSMemChecker { _fpsUpdateTime = fpsUpdateTime, _memUpdateTime = memUpdateTime };
        // The shorter interval sets the pace: Min(1, 5) gives 1, so the memory figure is simply
        // repeated between its own samples.
        _refreshTimer = new Timer(Math.Min(fpsUpdateTime, memUpdateTime), RefreshInfo);
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // Unscaled time keeps slowed or paused game time from distorting the frame rate.
        _fpsMemChecker?.Update(Engine.Time.UnscaledDeltaTime);
        if (_refreshTimer == null)
        {
            return;
        }

        _refreshTimer.Update(deltaTime);
        if (_refreshTimer.IsStop)
        {
            // The timer stops after it runs out, so it must be reset to go round again.
            _refreshTimer.Reset();
        }
    }

    public void RefreshInfo()
    {
        if (info != null && _fpsMemChecker != null)
        {
            info.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS: {0}\r\nMEM: {1}", _fpsMemChecker.FpsRecord, _fpsMemChecker.MemRecord);
        }
    }

    public void OpenUI(string uiname) => UIManager.Instance?.DisplayUI(uiname);

    /// <summary>Builds the overlay: the read-out in the top-left corner and a button to the cheat panel.</summary>
    public static GameObject Build()
    {
        var root = UITheme.Root(PanelName);
        var box = UIFactory.CreateImage("Box", root, new Vector2(260, 110), null, new Color(0, 0, 0, 0.6f));
        box.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(140, -65));
        var overlay = root.GameObject.AddComponent<UIDebug>();
        overlay.info = UITheme.Text("Info", box.Transform, "FPS: 0\r\nMEM: 0", 20, Color.White, TextAnchor.UpperLeft);
        // The bottom inset of 50 clears the buttons, which reach 8 + 36 = 44.
        overlay.info.RectTransform.StretchToParent(10, 10, 8, 50);
        UIFactory.CreateButton("Cheat", box.Transform, "Cheats", new Vector2(110, 36), null, () => overlay.OpenUI(UICheat.PanelName))
            .RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(10, 8));
        UIFactory.CreateButton("Shop", box.Transform, "Store", new Vector2(110, 36), null, () => overlay.OpenUI(UIShop.PanelName))
            .RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-10, 8));
        return root.GameObject;
    }
}

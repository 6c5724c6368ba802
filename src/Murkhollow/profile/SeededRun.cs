using System.Globalization;
using System.Numerics;
using System.Text;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// A custom run: the player types a seed text on the checkpoint screen and the run's dungeon is dealt from it, so
/// the same text replays the same dungeon. The text is hashed with 32-bit FNV-1a over its UTF-8 bytes, which is the
/// same on every machine and every build.
/// </summary>
public static class SeededRun
{
    private static int? __pending;
    private static string __pendingText = "";

    /// <summary>The seed of the run under way, or null for an ordinary run.</summary>
    public static int? Current { get; private set; }

    /// <summary>The text the current run's seed came from (empty for an ordinary run).</summary>
    public static string CurrentText { get; private set; } = "";

    /// <summary>Stable hash of a seed text (FNV-1a, 32 bits, over UTF-8), as an int.</summary>
    public static int Hash(string text)
    {
        uint h = 2166136261u;
        foreach (byte b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            h ^= b;
            h *= 16777619u;
        }

        return unchecked((int)h);
    }

    /// <summary>Sets the seed for the next run; blank text means an ordinary run.</summary>
    public static void Arm(string text)
    {
        text = (text ?? "").Trim();
        __pendingText = text;
        __pending = text.Length == 0 ? null : Hash(text);
    }

    /// <summary>A run is starting: the pending seed (if any) becomes the run's seed and the generator is reseeded.</summary>
    public static bool Begin()
    {
        // An ordinary run after a custom one must not replay the custom dungeon.
        if (Current != null && __pending == null)
        {
            Murkhollow.Engine.Random.InitState(unchecked((int)Clock.Now.Ticks));
        }

        Current = __pending;
        CurrentText = __pending == null ? "" : __pendingText;
        __pending = null;
        __pendingText = "";
        if (Current is int seed)
        {
            Murkhollow.Engine.Random.InitState(seed);
        }

        return Current != null;
    }

    /// <summary>Forgets the run's seed and any pending one.</summary>
    public static void Clear()
    {
        Current = null;
        CurrentText = "";
        __pending = null;
        __pendingText = "";
    }

    /// <summary>The result screen's line, or empty for an ordinary run.</summary>
    public static string ResultText()
    {
        if (Current is not int seed)
        {
            return "";
        }

        string label = L10n.Table["seed_result"];
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} ({2})", label, CurrentText, seed);
    }

    /// <summary>Shows the run's seed in a small line at the foot of a result panel, made on first use.</summary>
    public static void ShowOn(GameObject resultRoot)
    {
        var panel = resultRoot?.Transform.Find("Panel") ?? resultRoot?.Transform;
        if (panel == null)
        {
            return;
        }

        var line = panel.Find("Seed")?.GameObject.GetComponent<TextLabel>();
        string text = ResultText();
        if (line == null)
        {
            if (text.Length == 0)
            {
                return;
            }

            line = HomeTemplates.Text(panel, text, 16, UITheme.TextDim, new Vector2(70, 436), new Vector2(620, 26), TextAnchor.MiddleLeft, false);
            line.GameObject.Name = "Seed";
        }

        line.Text = text;
        line.GameObject.SetActive(text.Length > 0);
    }
}

/// <summary>
/// Starts a custom run's generator: on "LoadDungeon", before the profile and the run controller read anything,
/// and once more right before the first floor is dealt, so the scene load in between cannot shift the deal.
/// A task dungeon is never seeded.
/// </summary>
public class SeededRunHook : BehaviourEx
{
    // Before the profile (140) and the run controller (200); the run recorder reads the seed after them.
    public const int LoadPriority = 130;
    public const int FloorPriority = 50;

    private bool _dealPending;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var events = GameEventDispatcher.Instance;
        events?.Register(EventNames.LoadDungeon, OnLoadDungeon, LoadPriority);
        events?.Register(EventNames.LoadTaskDungeon, OnLoadTaskDungeon, LoadPriority);
        events?.Register(EventNames.EnterFloor, OnEnterFloor, FloorPriority);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        events?.Unregister(EventNames.LoadDungeon, OnLoadDungeon);
        events?.Unregister(EventNames.LoadTaskDungeon, OnLoadTaskDungeon);
        events?.Unregister(EventNames.EnterFloor, OnEnterFloor);
        base.Release();
    }

    public bool OnLoadDungeon(EventArgs args)
    {
        _dealPending = SeededRun.Begin();
        return false;
    }

    public bool OnLoadTaskDungeon(EventArgs args)
    {
        SeededRun.Clear();
        _dealPending = false;
        return false;
    }

    public bool OnEnterFloor(EventArgs args)
    {
        if (_dealPending && SeededRun.Current is int seed)
        {
            Murkhollow.Engine.Random.InitState(seed);
        }

        _dealPending = false;
        return false;
    }
}

using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The key map screen: each action with its two keys. Choosing a key waits for the next key pressed (Escape
/// gives up) and stores it at once; a key that another action already uses is kept, with a warning naming
/// that action, and the clashing keys are marked with a "!" as well as their colour.
/// </summary>
public class UIKeyBindings : UIPanel
{
    public const string ConflictMark = "! ";

    /// <summary>The widgets of one action.</summary>
    public sealed class Row
    {
        public InputAction action;
        public Button[] keys;
        public TextLabel[] labels;
    }

    private static int __captureFrame = -1;
    private static bool __capturing;

    public Row[] rows = Array.Empty<Row>();
    public TextLabel message;

    private InputAction _action = InputAction.Count;
    private int _slot;

    /// <summary>True while the screen waits for a key: the focus and the floor leave the keys alone.</summary>
    public static bool Capturing => __capturing;

    public InputAction WaitingFor => _action;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        StopCapture();
        GameOptions.Changed += Refresh;
        Refresh();
        SetMessage("");
    }

    public override void Release()
    {
        GameOptions.Changed -= Refresh;
        StopCapture();
        base.Release();
    }

    public static string ActionKey(InputAction action) => "options_action_" + action.ToString().ToLowerInvariant();

    public void BeginRebind(InputAction action, int slot)
    {
        _action = action;
        _slot = slot;
        __capturing = true;
        __captureFrame = EngineRuntime.HasCurrent ? Engine.Time.FrameCount : -1;
        SetMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, L10n.Table["options_keys_press"], L10n.Table[ActionKey(action)]));
    }

    /// <summary>Puts a key on the action being chosen, stores the map and warns about a clash; answers the clashing actions.</summary>
    public IReadOnlyList<InputAction> Assign(Key key)
    {
        if (_action == InputAction.Count)
        {
            return Array.Empty<InputAction>();
        }

        var bindings = GameOptions.KeyBindings;
        var clashes = bindings.Set(_action, _slot, key);
        var action = _action;
        StopCapture();
        GameOptions.SetKeyBindings(bindings);
        if (clashes.Count > 0)
        {
            string names = string.Join(", ", clashes.Select(a => L10n.Table[ActionKey(a)]));
            SetMessage(ConflictMark + string.Format(System.Globalization.CultureInfo.InvariantCulture, L10n.Table["options_keys_conflict"], KeyName(key), names));
        }
        else
        {
            SetMessage(bindings.IsUnbound(action) ? ConflictMark + L10n.Table["options_keys_unbound"] : "");
        }

        return clashes;
    }

    public void OnDefaults()
    {
        StopCapture();
        GameOptions.SetKeyBindings(new KeyBindings());
        SetMessage("");
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (!__capturing || (EngineRuntime.HasCurrent && Engine.Time.FrameCount == __captureFrame))
        {
            return;
        }

        foreach (var key in Input.State.KeysDown)
        {
            if (key == Key.Escape)
            {
                StopCapture();
                SetMessage("");
                return;
            }

            Assign(key);
            return;
        }
    }

    public void Refresh()
    {
        var bindings = GameOptions.KeyBindings;
        foreach (var row in rows ?? Array.Empty<Row>())
        {
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                var key = bindings.Get(row.action, s);
                bool clash = bindings.ConflictsOf(row.action, key).Count > 0;
                var label = row.labels[s];
                if (label != null)
                {
                    label.Text = (clash ? ConflictMark : "") + KeyName(key);
                    label.Color = clash ? HudStyle.Bad : (s == 0 ? UITheme.Parchment : UITheme.TextDim);
                }
            }
        }
    }

    /// <summary>A key as the player reads it: "1" for Alpha1, "—" for none.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "\u2014",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        _ => key.ToString(),
    };

    private void StopCapture()
    {
        _action = InputAction.Count;
        __capturing = false;
    }

    private void SetMessage(string text)
    {
        if (message != null)
        {
            message.Text = text;
        }
    }
}

using System.Text;

namespace Murkhollow.Engine;

/// <summary>What the player can do without a pointer. Each action is reached by up to two keys and by the game pad.</summary>
public enum InputAction
{
    Up,
    Down,
    Left,
    Right,
    Confirm,
    Detail,
    Back,
    NextFocus,
    Slot1,
    Slot2,
    Slot3,
    Slot4,
    Options,
    Count,
}

/// <summary>
/// The keys of each action: a primary and a secondary key (either may be <see cref="Key.None"/>). Stored as one
/// line of text, "Up=Up,W;Down=Down,S;...", so that a settings value holds the whole map; actions the text lacks
/// keep their default keys.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;

    private static readonly Key[][] __defaults = BuildDefaults();

    private readonly Key[][] _keys;

    public KeyBindings()
    {
        _keys = new Key[(int)InputAction.Count][];
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = (Key[])__defaults[i].Clone();
        }
    }

    public static KeyBindings Default() => new();

    /// <summary>The default key of an action in one slot.</summary>
    public static Key DefaultKey(InputAction action, int slot) =>
        IsAction(action) && slot >= 0 && slot < SlotsPerAction ? __defaults[(int)action][slot] : Key.None;

    public Key Get(InputAction action, int slot) =>
        IsAction(action) && slot >= 0 && slot < SlotsPerAction ? _keys[(int)action][slot] : Key.None;

    public IEnumerable<Key> KeysOf(InputAction action) =>
        IsAction(action) ? _keys[(int)action].Where(k => k != Key.None) : Enumerable.Empty<Key>();

    /// <summary>Puts a key in an action's slot (None clears it); answers the other actions that already use the key.</summary>
    public IReadOnlyList<InputAction> Set(InputAction action, int slot, Key key)
    {
        if (!IsAction(action) || slot < 0 || slot >= SlotsPerAction)
        {
            return Array.Empty<InputAction>();
        }

        _keys[(int)action][slot] = key;
        if (slot == 0 && _keys[(int)action][1] == key)
        {
            _keys[(int)action][1] = Key.None;
        }
        else if (slot == 1 && _keys[(int)action][0] == key)
        {
            _keys[(int)action][1] = Key.None;
        }

        return ConflictsOf(action, key);
    }

    /// <summary>The other actions that a key also reaches.</summary>
    public IReadOnlyList<InputAction> ConflictsOf(InputAction action, Key key)
    {
        if (key == Key.None)
        {
            return Array.Empty<InputAction>();
        }

        var list = new List<InputAction>();
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i != (int)action && Array.IndexOf(_keys[i], key) >= 0)
            {
                list.Add((InputAction)i);
            }
        }

        return list;
    }

    /// <summary>Every key that reaches more than one action, with those actions.</summary>
    public IReadOnlyList<(Key Key, InputAction[] Actions)> Conflicts()
    {
        var byKey = new Dictionary<Key, List<InputAction>>();
        for (int i = 0; i < _keys.Length; i++)
        {
            foreach (var k in _keys[i].Distinct())
            {
                if (k == Key.None)
                {
                    continue;
                }

                if (!byKey.TryGetValue(k, out var list))
                {
                    byKey[k] = list = new List<InputAction>();
                }

                list.Add((InputAction)i);
            }
        }

        return byKey.Where(kv => kv.Value.Count > 1).OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value.ToArray())).ToArray();
    }

    /// <summary>An action has no key left.</summary>
    public bool IsUnbound(InputAction action) => !KeysOf(action).Any();

    public bool IsDown(InputAction action, InputState state) => KeysOf(action).Any(state.KeysDown.Contains);

    public bool IsHeld(InputAction action, InputState state) => KeysOf(action).Any(state.KeysHeld.Contains);

    public bool IsUp(InputAction action, InputState state) => KeysOf(action).Any(state.KeysUp.Contains);

    public KeyBindings Clone()
    {
        var copy = new KeyBindings();
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i].CopyTo(copy._keys[i], 0);
        }

        return copy;
    }

    /// <summary>"Up=Up,W;Down=Down,S;..." in action order.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _keys.Length; i++)
        {
            if (sb.Length > 0)
            {
                sb.Append(';');
            }

            sb.Append((InputAction)i).Append('=').Append(_keys[i][0]).Append(',').Append(_keys[i][1]);
        }

        return sb.ToString();
    }

    /// <summary>Reads <see cref="Serialize"/>'s text; unknown actions or keys are skipped and keep their defaults.</summary>
    public static KeyBindings Parse(string text)
    {
        var bindings = new KeyBindings();
        if (string.IsNullOrWhiteSpace(text))
        {
            return bindings;
        }

        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !Enum.TryParse<InputAction>(part.AsSpan(0, eq), false, out var action) || !IsAction(action))
            {
                continue;
            }

            var names = part[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
            var keys = new Key[SlotsPerAction];
            bool ok = names.Length == SlotsPerAction;
            for (int s = 0; ok && s < SlotsPerAction; s++)
            {
                ok = Enum.TryParse(names[s], false, out keys[s]) && Enum.IsDefined(keys[s]) && !int.TryParse(names[s], out _);
            }

            if (ok)
            {
                keys.CopyTo(bindings._keys[(int)action], 0);
            }
        }

        return bindings;
    }

    private static bool IsAction(InputAction action) => action >= 0 && action < InputAction.Count;

    private static Key[][] BuildDefaults()
    {
        var d = new Key[(int)InputAction.Count][];
        d[(int)InputAction.Up] = new[] { Key.Up, Key.W };
        d[(int)InputAction.Down] = new[] { Key.Down, Key.S };
        d[(int)InputAction.Left] = new[] { Key.Left, Key.A };
        d[(int)InputAction.Right] = new[] { Key.Right, Key.D };
        d[(int)InputAction.Confirm] = new[] { Key.Enter, Key.Space };
        d[(int)InputAction.Detail] = new[] { Key.E, Key.None };
        d[(int)InputAction.Back] = new[] { Key.Escape, Key.Backspace };
        d[(int)InputAction.NextFocus] = new[] { Key.Tab, Key.None };
        d[(int)InputAction.Slot1] = new[] { Key.Alpha1, Key.None };
        d[(int)InputAction.Slot2] = new[] { Key.Alpha2, Key.None };
        d[(int)InputAction.Slot3] = new[] { Key.Alpha3, Key.None };
        d[(int)InputAction.Slot4] = new[] { Key.Alpha4, Key.None };
        d[(int)InputAction.Options] = new[] { Key.F10, Key.None };
        return d;
    }
}

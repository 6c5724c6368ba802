namespace Murkhollow;

/// <summary>
/// The interpreter of scripted steps: a registry of named conditions and actions, and the reader that turns
/// a stored step's parameter texts into the argument record its name expects.
/// </summary>
public class GameAction
{
    /// <summary>A named check: answers whether it holds, optionally describing the check in <paramref name="result"/>.</summary>
    public delegate bool Condition(EventArgs args, out EventArgs result);

    /// <summary>A named step: returns what happened, or null when it did not take place.</summary>
    public delegate EventArgs Action(EventArgs args, EventArgs info);

    private static GameAction __inst;

    // Every name the reader accepts, with the record its parameters are read into.
    private static readonly Dictionary<string, Func<string[], EventArgs>> __readers = new(StringComparer.Ordinal)
    {
        ["True"] = Plain,
        ["False"] = Plain,
        ["Dice"] = p => new EventArgs2Int(p),
        ["DoNothing"] = Plain,
        ["HaveItem"] = p => new EventArgs1Str(p),
        ["StrCheck"] = p => new EventArgs1Int(p),
        ["EndCheck"] = p => new EventArgs1Int(p),
        ["AgileCheck"] = p => new EventArgs1Int(p),
        ["LuckCheck"] = p => new EventArgs1Int(p),
        ["AlchemyCheck"] = p => new EventArgs1Int(p),
        ["BlacksmithCheck"] = p => new EventArgs1Int(p),
        ["SurvivalCheck"] = p => new EventArgs1Int(p),
        ["CheckAd"] = Plain,
        ["AllExplored"] = p => new EventArgs1Int(p),
        ["CheckRateApp"] = Plain,
        ["CoinChange"] = p => new EventArgs2Int(p),
        ["LightChange"] = p => new EventArgs2Int(p),
        ["HealthChange"] = p => new EventArgs2Int(p),
        ["DefChange"] = p => new EventArgs2Int(p),
        ["HpInc"] = p => new EventArgs2Int(p),
        ["AtkInc"] = p => new EventArgs2Int(p),
        ["DefInc"] = p => new EventArgs2Int(p),
        ["AddShard"] = p => new EventArgs1Str1Int(p),
        ["RemoveItem"] = p => new EventArgs1Str1Int(p),
        ["GetItem"] = p => new EventArgs1Str1Int(p),
        ["GetItemFromGroup"] = p => new EventArgs1Str1Int(p),
        ["LootFromGroup"] = p => new EventArgs1Str1Int(p),
        ["Equip"] = p => new EventArgs1Str(p),
        ["Transport"] = p => new EventArgs1Str(p),
        ["AdventureBuff"] = p => new EventArgs1Str(p),
        ["RemoveAdventureBuff"] = p => new EventArgs1Str(p),
        ["CombatBuff"] = p => new EventArgs1Str(p),
        ["RemoveCombatBuff"] = p => new EventArgs1Str(p),
        ["RemoveItemGroup"] = p => new EventArgs1Str(p),
        ["AttackTarget"] = p => new EventArgs1Int(p),
        ["ToNextFloor"] = p => new EventArgs1Float2Int(p),
        ["FinishQuest"] = Plain,
        ["PlayAd"] = Plain,
        ["EnterBattle"] = p => new EventArgs1Str(p),
        ["CraftOpened"] = p => new EventArgs1Str(p),
        ["MCTalk"] = p => new EventArgs1Str(p),
        ["RateApp"] = Plain,
    };

    private readonly Dictionary<string, Condition> _conditionDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> _actionDictionary = new(StringComparer.Ordinal);

    protected GameAction()
    {
        RegisterCondition("Dice", Dice);
        RegisterCondition("True", True);
        RegisterCondition("False", False);
        RegisterAction("DoNothing", DoNothing);
    }

    /// <summary>The registry, created with the built-ins on first use.</summary>
    public static GameAction Instance => __inst ??= new GameAction();

    /// <summary>Every name <see cref="ReadAction"/> accepts.</summary>
    public static IEnumerable<string> ReadableNames => __readers.Keys;

    /// <summary>Drops the registry; the next <see cref="Instance"/> knows only the built-ins.</summary>
    public static void Clear() => __inst = null;

    public void RegisterCondition(string name, Condition cond)
    {
        if (!_conditionDictionary.TryAdd(name, cond))
        {
            Log.Error("action condition {0} has already registered.", name);
        }
    }

    public void UnregisterCondition(string name, Condition cond) => _conditionDictionary.Remove(name);

    public void RegisterAction(string name, Action act)
    {
        if (!_actionDictionary.TryAdd(name, act))
        {
            Log.Error("action {0} has already registered.", name);
        }
    }

    public void UnregisterAction(string name, Action act) => _actionDictionary.Remove(name);

    public bool HasCondition(string name) => name != null && _conditionDictionary.ContainsKey(name);

    public bool HasAction(string name) => name != null && _actionDictionary.ContainsKey(name);

    /// <summary>Runs a named condition; an unregistered name answers false with no result.</summary>
    public bool RunCondition(string name, EventArgs arg, out EventArgs result)
    {
        result = null;
        if (name != null && _conditionDictionary.TryGetValue(name, out var cond))
        {
            return cond(arg, out result);
        }

        return false;
    }

    /// <summary>Runs a named action; an unregistered name does nothing and answers null.</summary>
    public EventArgs RunAction(string name, EventArgs arg, EventArgs info)
    {
        if (name != null && _actionDictionary.TryGetValue(name, out var act))
        {
            return act(arg, info);
        }

        return null;
    }

    /// <summary>The argument record for a step name read from its parameter texts; null for an unlisted name.</summary>
    public static EventArgs ReadAction(string act, string[] parameters)
    {
        if (act != null && __readers.TryGetValue(act, out var reader))
        {
            return reader(parameters);
        }

        return null;
    }

    private static EventArgs Plain(string[] parameters) => new EventArgs();

    private static bool Dice(EventArgs args, out EventArgs result)
    {
        result = null;
        int chance = args?.Int(0) ?? -1;
        int range = args?.Int(1) ?? -1;
        return Random.Range(0, range) < chance;
    }

    private static bool True(EventArgs args, out EventArgs result)
    {
        result = null;
        return true;
    }

    private static bool False(EventArgs args, out EventArgs result)
    {
        result = null;
        return false;
    }

    private static EventArgs DoNothing(EventArgs args, EventArgs info) => new EventArgs();
}

/*
 * Checks GameAction, which runs conditions and actions by name and also turns a name with text
 * parameters into a typed EventArgs record. The registry tests register, run and unregister
 * through GameAction.Instance, while the reader tests call the static ReadAction and need no
 * registration. The registry outlives a single test, so it is cleared before and after each one.
 * NameTable feeds the reader theory and is also compared with the names the reader knows.
 */
using Murkhollow.Tests.Data;

namespace Murkhollow.Tests.Script;

/// <summary>
/// Tests here check captured log lines, some of them that there are none, so they share a
/// collection that xUnit does not run in parallel with itself.
/// </summary>
[Collection("Log")]
public class GameActionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every one
    /// of them and Dispose after it.
    /// </summary>
    public GameActionTests() => GameAction.Clear();

    public void Dispose() => GameAction.Clear();

    [Fact]
    public void A_fresh_registry_knows_only_the_built_ins()
    {
        // Puts in a name that is not built in, so that Clear has something to remove; the instance
        // is fetched again afterwards.
        GameAction.Instance.RegisterAction("CoinChange", (a, i) => new EventArgs());
        GameAction.Clear();
        var ga = GameAction.Instance;
        Assert.True(ga.HasCondition("Dice") && ga.HasCondition("True") && ga.HasCondition("False"));
        Assert.True(ga.HasAction("DoNothing"));
        Assert.False(ga.HasAction("CoinChange"));
        Assert.True(ga.RunCondition("True", new EventArgs(), out var r));
        Assert.Null(r);
        Assert.False(ga.RunCondition("False", new EventArgs(), out _));
        // A registered action answers with a record even when it does nothing, which sets it apart
        // from an unregistered name, which answers null.
        Assert.NotNull(ga.RunAction("DoNothing", new EventArgs(), null));
    }

    [Fact]
    public void Unregistered_names_answer_false_and_null()
    {
        var ga = GameAction.Instance;
        Assert.False(ga.RunCondition("StrCheck", new EventArgs1Int(3), out var r));
        Assert.Null(r);
        Assert.Null(ga.RunAction("CoinChange", new EventArgs2Int(1, 2), null));
        // A null name is treated like an unknown one and does not throw.
        Assert.Null(ga.RunAction(null, null, null));
    }

    [Fact]
    public void Dice_holds_with_its_chance()
    {
        var ga = GameAction.Instance;
        // The first number is the chance and the second the total, so 0 of 100 must fail and 100
        // of 100 must hold. The roll is random: a limit wrong by one would show in about one roll
        // of 100, and 50 rolls raise the chance of seeing it to about 39 percent.
        for (int i = 0; i < 50; i++)
        {
            Assert.False(ga.RunCondition("Dice", new EventArgs2Int(0, 100), out _));
            Assert.True(ga.RunCondition("Dice", new EventArgs2Int(100, 100), out _));
        }
    }

    [Fact]
    public void A_name_registers_once_and_the_first_stays()
    {
        using var log = new LogCapture();
        var ga = GameAction.Instance;
        ga.RegisterAction("Probe", (a, i) => new EventArgs1Str("first"));
        // A second registration is logged as an error and ignored; it neither throws nor replaces
        // the first.
        ga.RegisterAction("Probe", (a, i) => new EventArgs1Str("second"));
        Assert.Equal("first", ga.RunAction("Probe", null, null).Str(0));
        Assert.True(log.Has("[Err]action Probe has already registered."));

        // The built-in names are guarded in the same way. This version would answer false, so True
        // still holding proves that it was not taken.
        ga.RegisterCondition("True", (EventArgs a, out EventArgs r) =>
        {
            r = null;
            return false;
        });
        Assert.True(log.Has("[Err]action condition True has already registered."));
        Assert.True(ga.RunCondition("True", null, out _));

        GameAction.Condition check = (EventArgs a, out EventArgs r) =>
        {
            // Copies the argument into the result, so the 7 below shows that both the input and
            // the out value pass through RunCondition.
            r = new EventArgs1Int(a.Int(0));
            return true;
        };
        ga.RegisterCondition("StrCheck", check);
        Assert.True(ga.RunCondition("StrCheck", new EventArgs1Int(7), out var result));
        Assert.Equal(7, result.Int(0));
        // The name decides what is removed: passing null in place of the delegate still takes the
        // entry out.
        ga.UnregisterCondition("StrCheck", null);
        ga.UnregisterAction("Probe", null);
        Assert.False(ga.RunCondition("StrCheck", new EventArgs1Int(7), out _));
        Assert.Null(ga.RunAction("Probe", null, null));
    }

    /// <summary>
    /// Each row holds a name, the record type the reader must build and sample parameters, as many
    /// as that type takes: three for EventArgs1Float2Int, none for EventArgs. A name added to the
    /// reader needs a row here, or Name_table_is_complete fails.
    /// </summary>
    public static TheoryData<string, Type, string[]> NameTable => new()
    {
        { "True", typeof(EventArgs), [] },
        { "False", typeof(EventArgs), [] },
        { "Dice", typeof(EventArgs2Int), ["30", "100"] },
        { "DoNothing", typeof(EventArgs), [] },
        { "HaveItem", typeof(EventArgs1Str), ["random"] },
        { "StrCheck", typeof(EventArgs1Int), ["1"] },
        { "EndCheck", typeof(EventArgs1Int), ["1"] },
        { "AgileCheck", typeof(EventArgs1Int), ["1"] },
        { "LuckCheck", typeof(EventArgs1Int), ["1"] },
        { "AlchemyCheck", typeof(EventArgs1Int), ["1"] },
        { "BlacksmithCheck", typeof(EventArgs1Int), ["1"] },
        { "SurvivalCheck", typeof(EventArgs1Int), ["1"] },
        { "CheckAd", typeof(EventArgs), [] },
        { "AllExplored", typeof(EventArgs1Int), ["2"] },
        { "CheckRateApp", typeof(EventArgs), [] },
        { "CoinChange", typeof(EventArgs2Int), ["1", "2"] },
        { "LightChange", typeof(EventArgs2Int), ["1", "2"] },
        { "HealthChange", typeof(EventArgs2Int), ["1", "2"] },
        { "DefChange", typeof(EventArgs2Int), ["1", "2"] },
        { "HpInc", typeof(EventArgs2Int), ["1", "2"] },
        { "AtkInc", typeof(EventArgs2Int), ["1", "2"] },
        { "DefInc", typeof(EventArgs2Int), ["1", "2"] },
        { "AddShard", typeof(EventArgs1Str1Int), ["amber", "1"] },
        { "RemoveItem", typeof(EventArgs1Str1Int), ["key", "1"] },
        { "GetItem", typeof(EventArgs1Str1Int), ["key", "1"] },
        { "GetItemFromGroup", typeof(EventArgs1Str1Int), ["loot", "1"] },
        { "LootFromGroup", typeof(EventArgs1Str1Int), ["loot", "1"] },
        { "Equip", typeof(EventArgs1Str), ["sword"] },
        { "Transport", typeof(EventArgs1Str), ["start"] },
        { "AdventureBuff", typeof(EventArgs1Str), ["regen"] },
        { "RemoveAdventureBuff", typeof(EventArgs1Str), ["heal"] },
        { "CombatBuff", typeof(EventArgs1Str), ["bleed"] },
        { "RemoveCombatBuff", typeof(EventArgs1Str), ["dot"] },
        { "RemoveItemGroup", typeof(EventArgs1Str), ["loot"] },
        { "AttackTarget", typeof(EventArgs1Int), ["10"] },
        { "ToNextFloor", typeof(EventArgs1Float2Int), ["1.5", "2", "0"] },
        { "FinishQuest", typeof(EventArgs), [] },
        { "PlayAd", typeof(EventArgs), [] },
        { "EnterBattle", typeof(EventArgs1Str), ["vermin"] },
        { "CraftOpened", typeof(EventArgs1Str), ["x"] },
        { "MCTalk", typeof(EventArgs1Str), ["x"] },
        { "RateApp", typeof(EventArgs), [] },
    };

    [Theory]
    [MemberData(nameof(NameTable))]
    public void Reader_builds_the_record_of_each_name(string name, Type record, string[] parameters)
    {
        using var log = new LogCapture();
        // IsType wants the exact type, so a base or derived record fails. The empty log then shows
        // that the sample parameters fit the record.
        Assert.IsType(record, GameAction.ReadAction(name, parameters));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Name_table_is_complete()
    {
        // Both sides are sorted, so the order of the rows is free, but a missing, extra or doubled
        // name on either side fails.
        Assert.Equal(NameTable.Select(r => (string)r[0]).Order(), GameAction.ReadableNames.Order());
        // Names are matched by case: "CoinChange" is known and "coinchange" is not.
        Assert.Null(GameAction.ReadAction("coinchange", ["1", "2"]));
        Assert.Null(GameAction.ReadAction(null, null));
    }

    [Fact]
    public void Reader_fills_values_in_parameter_order()
    {
        using var log = new LogCapture();
        var floor = GameAction.ReadAction("ToNextFloor", ["1.5", "2", "0"]);
        // Values are numbered within their own type, not by parameter position: "1.5" is Float(0),
        // "2" is Int(0) and "0" is Int(1).
        Assert.Equal((1.5f, 2, 0), (floor.Float(0), floor.Int(0), floor.Int(1)));

        // With one parameter where two are needed, the reader logs an error but still returns a
        // record. It is left at its defaults, so even the "potion" that was given does not arrive.
        var item = GameAction.ReadAction("GetItem", ["potion"]);
        Assert.True(log.Has("[Err]EventArgs1Str1Int need 2 parameter(s) to instantiated"));
        Assert.Equal(0, item.Int(0));
        Assert.Null(item.Str(0));
    }
}

/*
 * Checks that a run started from a text can be repeated: the text is hashed to a seed, armed,
 * taken up by the next LoadDungeon event through SeededRunHook, and used for the cards of the
 * floor. SeededRun keeps its state in statics, so it is cleared around each test. Arm has to come
 * before the load event, and the hook must be in the scene by then.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Map;

namespace Murkhollow.Tests.SeededRuns;

public sealed class SeededRunTests : IDisposable
{
    public SeededRunTests() => SeededRun.Clear();

    public void Dispose() => SeededRun.Clear();

    /// <summary>
    /// The 32-bit hash is read as a signed int, hence the negative values. The last row has
    /// characters that take several bytes in UTF-8, so hashing chars instead of bytes would fail
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("murkhollow", 917196959)]
    [InlineData("Mürk 火", 748836121)]
    public void TheHashIsFnv1aOverUtf8(string text, int expected) => Assert.Equal(expected, SeededRun.Hash(text));

    /// <summary>Starts a run through the events with the seed text, stirs the generator as a scene load would, then deals a floor.</summary>
    private static List<string> DealRun(string seedText, int stir)
    {
        // The fixture's own seed changes with stir, so equal floors cannot come from the fixture.
        using var f = new MapFixture(seed: 1000 + stir);
        f.Keep(new GameObject("seeded")).AddComponent<SeededRunHook>();
        SeededRun.Arm(seedText);
        f.Dispatcher.Call(EventNames.LoadDungeon, new EventArgs3Int(0, 0, 0));
        // Uses up a different count of random numbers between load and floor entry, which must not
        // change the cards dealt.
        for (int i = 0; i < stir; i++)
        {
            Murkhollow.Engine.Random.Range(0, 100);
        }

        f.Dispatcher.Call(EventNames.EnterFloor, new EventArgs1Str1Int("layout", 0));
        f.Deal(f.Layout("......", "......", "......"), "deck");
        var cards = new List<string>();
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 6; x++)
            {
                cards.Add(f.CardKey(f.Map.GetTile(x, y)));
            }
        }

        return cards;
    }

    [Fact]
    public void TheSameTextDealsTheSameFloorAndAnotherTextAnotherOne()
    {
        var first = DealRun("ember cave", 3);
        Assert.Equal(SeededRun.Hash("ember cave"), SeededRun.Current);
        Assert.Equal(SeededRun.Hash("ember cave"), Murkhollow.Engine.Random.Seed);
        // Differs from the first run in the spaces around the text, the fixture seed (1011 against
        // 1003) and the draws made, yet must deal the same cards.
        var again = DealRun("  ember cave ", 11);
        Assert.Equal(first, again);
        Assert.NotEqual(first, DealRun("frost hall", 3));
    }

    [Fact]
    public void AnOrdinaryOrTaskRunAfterACustomOneIsNotSeeded()
    {
        DealRun("ember cave", 0);
        using var f = new MapFixture();
        f.Keep(new GameObject("seeded")).AddComponent<SeededRunHook>();
        SeededRun.Arm("ember cave");
        f.Dispatcher.Call(EventNames.LoadDungeon, new EventArgs3Int(0, 0, 0));
        Assert.NotNull(SeededRun.Current);

        // An armed text serves one load: nothing was armed again, so this second load is an
        // ordinary run.
        f.Dispatcher.Call(EventNames.LoadDungeon, new EventArgs3Int(0, 0, 0));
        Assert.Null(SeededRun.Current);
        Assert.NotEqual(SeededRun.Hash("ember cave"), Murkhollow.Engine.Random.Seed);
        Assert.Equal("", SeededRun.ResultText());

        // A task dungeon does not take up an armed text, and below, a text of spaces leaves the
        // run unseeded.
        SeededRun.Arm("x");
        f.Dispatcher.Call(EventNames.LoadTaskDungeon, new EventArgs3Int(0, 0, 0));
        Assert.Null(SeededRun.Current);

        SeededRun.Arm("   ");
        f.Dispatcher.Call(EventNames.LoadDungeon, new EventArgs3Int(0, 0, 0));
        Assert.Null(SeededRun.Current);
    }
}

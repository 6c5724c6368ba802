/*
 * Tests DataChecks, which looks through loaded content for faults that span rows and tables:
 * references to missing keys, unknown steps, wrong parameter counts and empty groups. Check runs
 * it and turns each DataError into text, so one comparison covers file, row, field and message.
 * The expected lists are ordered, which makes the order of reports part of what is tested.
 */
namespace Murkhollow.Tests.Data;

public class DataChecksTests
{
    private static List<string> Check(DataContent content)
    {
        var errors = new List<DataError>();
        DataChecks.Check(content, errors);
        return errors.Select(e => e.ToString()).ToList();
    }

    [Fact]
    public void Fixture_has_only_its_deliberate_faults()
    {
        // This list takes only reading errors. The three faults below are well-formed rows that
        // the reader accepts, so they surface only in Check.
        var errors = new List<DataError>();
        var content = DataJson.ReadFolder(RepoPaths.FixtureData, errors);
        Assert.Equal(
            [
                "MonsterList.json: row 0 \"rat\": OnDead[0]: no SkillInfo row has the key \"no_such_skill\"",
                "LevelBuffList.json: row 1 \"broken\": actions[0]: unknown step \"Sparkle\"",
                "HeroList.json: row 0 \"knight\": skills[1]: unknown step \"Fly\"",
            ],
            Check(content));
    }

    [Fact]
    public void Broken_references_steps_dialogs_and_groups_are_found()
    {
        var c = new DataContent();
        // The entries of "g" fail in different ways: "missing" has no card row, while "c" exists
        // but has weight -1, so only its val is reported.
        c.CardGroupList.AddItem(new CardGroupItem { key = "g", cardlist = [new StrIntPair("missing", 1), new StrIntPair("c", -1)] });
        c.CardGroupList.AddItem(new CardGroupItem { key = "empty" });
        // Dice has one parameter where it needs two. The two success steps are matched against
        // both dialog lists: _succActionDialogs has one entry and is reported,
        // _succActionDialogDescs has two and passes.
        c.CardList.AddItem(new CardItem
        {
            key = "c",
            _condition = new ActionRecord("Dice", "50"),
            _onSuccess = [new ActionRecord("GetItem", "x", "1"), new ActionRecord("Teleport")],
            _succActionDialogs = [""],
            _succActionDialogDescs = ["", ""],
        });
        // One deck group for a depth of 2 draws no report; only the deck name inside it does.
        c.LevelList.AddItem(new LevelItem
        {
            key = "w",
            depth = 2,
            nextWorld = "",
            deckNames = [new LevelItem.DeckGroup { decks = [new StrStrPair("map", "nodeck")] }],
        });
        // This row gets two reports, one for the unknown next level and one for having no deck
        // groups.
        c.LevelList.AddItem(new LevelItem { key = "bare", depth = 1, nextWorld = "nowhere" });

        // The groups were added before the card, yet the card's faults come first: reports follow
        // the order of the tables, then of the rows, not the order of insertion.
        var found = Check(c);
        Assert.Equal(
            [
                "CardList.json: row 0 \"c\": _condition: step Dice needs 2 parameter(s), has 1",
                "CardList.json: row 0 \"c\": _onSuccess[1]: unknown step \"Teleport\"",
                "CardList.json: row 0 \"c\": _succActionDialogs: has 1 entries for 2 step(s)",
                "CardGroupList.json: row 0 \"g\": cardlist[0].key: no CardInfo row has the key \"missing\"",
                "CardGroupList.json: row 0 \"g\": cardlist[1].val: a weight is never negative",
                "CardGroupList.json: row 1 \"empty\": cardlist: the group is empty, so nothing can be drawn",
                "LevelList.json: row 0 \"w\": deckNames[0].decks[0].val: no DeckInfo row has the key \"nodeck\"",
                "LevelList.json: row 1 \"bare\": nextWorld: no LevelInfo row has the key \"nowhere\"",
                "LevelList.json: row 1 \"bare\": deckNames: every floor slot needs at least one deck",
            ],
            found);
    }

    /// <summary>
    /// -1 marks an unknown step and must stay distinct from 0, which is a known step without
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("ToNextFloor", 3)]
    [InlineData("True", 0)]
    [InlineData("AddShard", 2)]
    [InlineData("Nope", -1)]
    public void Parameter_counts_come_from_the_records(string name, int count)
    {
        Assert.Equal(count, DataChecks.ParameterCount(name, GameAction.ReadAction));
    }
}

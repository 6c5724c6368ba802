/*
 * Checks the account classes in memory: the starting profile, stored times, room unlocking,
 * counted items, artifact placement, hero sets and upgrades from older versions. Each test opens a
 * ProfileScope before it creates an account, because expected dates and countdowns rest on the
 * scope's clock, which starts a fraction past 12:00:00 on 14 March 2026. Tests that need time to
 * pass move that clock with Clock.Advance instead of waiting. The scope also collects the events
 * and log messages that the placement test compares.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Profile;

/// <summary>
/// Clock and Account2.ArtifactSets are static, so these tests share a collection: xUnit does not
/// run the classes of one collection in parallel.
/// </summary>
[Collection(ProfileCollection.Name)]
public class AccountTests
{
    /// <summary>
    /// An in-memory source of artifact sets. A set's id is its index in Rows, so the order of
    /// adding decides the ids, and an id outside the list throws.
    /// </summary>
    private sealed class Sets : IArtifactSetSource
    {
        public List<(string Key, StrIntPair[] Artifacts)> Rows { get; } = new();

        public int ArtifactSetCount => Rows.Count;

        public string ArtifactSetKey(int setId) => Rows[setId].Key;

        public IEnumerable<StrIntPair> ArtifactsOfSet(int setId) => Rows[setId].Artifacts;
    }

    [Fact]
    public void New_profile_starts_with_one_built_floor_twenty_coins_and_one_shard()
    {
        using var scope = new ProfileScope();
        var a = new Account4();

        Assert.Equal(20, a.coin);
        Assert.Equal(1, a.FloorCount);
        Assert.Equal(0, a.FloorBuildTime(0));
        Assert.True(a.CellUnlocked(0, 0));
        // Room 0 is open from the start, so the loop begins at 1. A closed room reports -1,
        // because 0 already means that cleaning has finished.
        for (int cell = 1; cell < GameConstant.CellCount; cell++)
        {
            Assert.False(a.CellUnlocked(0, cell, out int t));
            Assert.Equal(-1, t);
            Assert.Null(a.buildInfos[0].cells[cell].timeToComplete);
        }

        Assert.Equal(1, a.GetShardCount("shard1"));
        Assert.Single(a.shards);
        Assert.Empty(a.artifacts);
        Assert.Empty(a._recipeLevel);
        Assert.Empty(a._unlockedArtifactSet);
        Assert.Empty(a._checkpoints);
        Assert.Null(a._currentHeroOfArtifactSet);
        Assert.Equal(0, a._compToolLevel);
        Assert.Empty(a._taskList);
        Assert.Null(a._taskUpdateTime);
        Assert.Equal("", a.completedTutorial);
        Assert.Equal(new DateTime(2026, 3, 14, 12, 0, 0), a.createTime.ToDateTime());
    }

    [Fact]
    public void Times_keep_whole_seconds_and_saturate_instead_of_throwing()
    {
        using var scope = new ProfileScope();
        var t = new SerializableTime(new DateTime(2024, 12, 31, 23, 59, 58, 999));
        // 2024 is a leap year, so 31 December is day 366. 23:59:58 is 86,398 seconds, stored as
        // 86,398,000 ms; the 999 ms are dropped.
        Assert.Equal((2024, 366, 86398000), (t.year, t.day, t.milliseconds));
        Assert.Equal(new DateTime(2024, 12, 31, 23, 59, 58), t.ToDateTime());
        // Year 0 lies below what DateTime can hold and clamps to the minimum; the next case runs
        // past year 9999 and clamps to the maximum.
        Assert.Equal(DateTime.MinValue, new SerializableTime(0, 1, 0).ToDateTime());
        Assert.Equal(DateTime.MaxValue, new SerializableTime(9999, int.MaxValue, int.MaxValue).ToDateTime());
        // The argument counts seconds: int.MaxValue is about 68 years, which leads from March 2026
        // into 2094 without overflowing.
        Assert.Equal(2094, SerializableTime.FromNow(int.MaxValue).year);
    }

    [Fact]
    public void Build_and_cleaning_times_count_down_in_whole_seconds_and_never_go_negative()
    {
        using var scope = new ProfileScope();
        var a = new Account4();
        // Floor 1 takes 100 s to build and its room 3 takes 10 s to clean, both counted from the
        // same clock reading.
        a.AddFloor(100);
        a.buildInfos[1].UnlockCell(3, 10);

        // An index outside the floors gives -1, which callers can tell from 0, a floor that is
        // ready.
        Assert.Equal(-1, a.FloorBuildTime(-1));
        Assert.Equal(-1, a.FloorBuildTime(2));
        Assert.False(a.CellUnlocked(2, 0, out int none));
        Assert.Equal(-1, none);
        Assert.False(a.CellUnlocked(1, GameConstant.CellCount, out _));

        // The clock stands 0.25 s past the second, so a time stored 100 s ahead is 99.75 s away.
        Assert.Equal(99, a.FloorBuildTime(1));
        // The overload with the out value is true once a room is opened, even during cleaning; the
        // one without it also wants the remaining time to be 0. Here 9.75 s are left, cut to 9.
        Assert.True(a.CellUnlocked(1, 3, out int cleaning));
        Assert.Equal(9, cleaning);
        Assert.False(a.CellUnlocked(1, 3));
        Assert.True(a.CellUnlocked(1, 0));

        Clock.Advance(TimeSpan.FromSeconds(9));
        Assert.True(a.CellUnlocked(1, 3, out cleaning));
        Assert.Equal(0, cleaning);
        Assert.True(a.CellUnlocked(1, 3)); // 0.75 s left already counts as clean

        // Both end times now lie far in the past. The difference is negative but must be reported
        // as 0, since -1 stands for a floor or room that is not available.
        Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(0, a.FloorBuildTime(1));
        Assert.True(a.CellUnlocked(1, 3, out cleaning));
        Assert.Equal(0, cleaning);
    }

    [Fact]
    public void Shards_artifacts_and_recipes_count_by_key()
    {
        using var scope = new ProfileScope();
        var a = new Account4();
        a.AddShard("shard2", 3);
        a.AddShard("shard1", 4);

        // UseShard returns how many it really took: 5 are asked for, 3 exist, so 3 are taken and
        // the count stops at 0.
        Assert.Equal(3, a.UseShard("shard2", 5));
        Assert.Equal(0, a.GetShardCount("shard2"));
        Assert.Contains(a.shards, s => s.key == "shard2"); // an emptied entry stays
        Assert.Equal(0, a.UseShard("shard7", 1));
        // The starting profile already holds one shard1, so 1 + 4 = 5, and taking 2 leaves 3.
        Assert.Equal(2, a.UseShard("shard1", 2));
        Assert.Equal(3, a.GetShardCount("shard1"));

        // Adding the same key again raises the one record, 2 + 3 = 5, and does not place the
        // artifact in a room.
        a.AddArtifactByShard("relic", 2);
        a.AddArtifactByShard("relic", 3);
        Assert.Equal(5, a.GetArtifactRecord("relic"));
        Assert.Equal(0, a.GetArtifactRecord("other"));
        Assert.False(a.artifacts[0].Placed);

        a.UpgradeRecipe("potion");
        a.UpgradeRecipe("potion");
        Assert.Equal(2, a.RecipeLevel("potion"));
        Assert.Equal(0, a.RecipeLevel("bomb"));
    }

    [Fact]
    public void Placing_an_artifact_takes_down_the_one_in_that_room()
    {
        using var scope = new ProfileScope();
        var a = new Account4();
        a.AddArtifactByShard("A", 1);
        a.AddArtifactByShard("B", 1);

        Assert.True(a.SetArtifact("A", 0, 2));
        Assert.True(a.SetArtifact("B", 0, 2));
        // Floor and cell of -1 mark an artifact that is owned but stands nowhere. The events show
        // the order: A is taken down before B goes up.
        Assert.Equal((-1, -1), (a.artifacts[0].floor, a.artifacts[0].cell));
        Assert.Equal((0, 2), (a.artifacts[1].floor, a.artifacts[1].cell));
        Assert.Equal(new[]
        {
            "prog_relic_placed relic_id=A,count=1",
            "prog_relic_placed relic_id=A,count=-1",
            "prog_relic_placed relic_id=B,count=1",
        }, scope.Events);

        // Cleared so that the empty check below covers only the two refused calls.
        scope.Events.Clear();
        // FloorCount and CellCount are one past the last index. The range is checked before a room
        // is emptied, so B keeps its place and no event is sent.
        Assert.False(a.SetArtifact("B", a.FloorCount, 0));
        Assert.False(a.SetArtifact("B", 0, GameConstant.CellCount));
        Assert.Contains("[Err]failed to set artifact B on floor 1 cell 0", scope.Messages);
        Assert.Empty(scope.Events);
        Assert.Equal((0, 2), (a.artifacts[1].floor, a.artifacts[1].cell));

        // The room is valid here, so it is emptied before the unknown key fails. A false result
        // therefore does not prove that nothing changed.
        Assert.False(a.SetArtifact("unknown", 0, 2)); // B is taken down, nothing goes up
        Assert.False(a.artifacts[1].Placed);
    }

    [Fact]
    public void Verifying_heroes_follows_the_artifact_sets_and_drops_a_lost_current_hero()
    {
        using var scope = new ProfileScope();
        var sets = new Sets();
        // set_a needs two of a1 and one of a2, so owning a single a1 leaves it incomplete although
        // every key is present.
        sets.Rows.Add(("set_a", new[] { new StrIntPair("a1", 2), new StrIntPair("a2", 1) }));
        sets.Rows.Add(("set_b", new[] { new StrIntPair("b1", 1) }));
        Account2.ArtifactSets = sets;
        var a = new Account4();
        a._unlockedArtifactSet.Add("set_a");
        a._currentHeroOfArtifactSet = "set_a";
        a.AddArtifactByShard("a1", 1); // set_a no longer complete
        a.AddArtifactByShard("a2", 1);
        a.AddArtifactByShard("b1", 1);

        a.VerifyHeroes();
        Assert.Equal(new[] { "set_b" }, a._unlockedArtifactSet);
        Assert.Equal("", a._currentHeroOfArtifactSet);

        a._currentHeroOfArtifactSet = null;
        // The second a1 completes set_a. It is appended after set_b despite its lower id, so the
        // list keeps the order of unlocking, not the order of the source.
        a.AddArtifactByShard("a1", 1);
        a.VerifyHeroes();
        Assert.Equal(new[] { "set_b", "set_a" }, a._unlockedArtifactSet);
        Assert.Equal("", a._currentHeroOfArtifactSet);

        a._currentHeroOfArtifactSet = "set_b";
        a.VerifyHeroes();
        Assert.Equal("set_b", a._currentHeroOfArtifactSet);
    }

    public static TheoryData<int> OlderVersions => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(OlderVersions))]
    public void Every_older_version_upgrades_to_the_newest_keeping_its_fields_and_lists(int version)
    {
        using var scope = new ProfileScope();
        var old = ProfileSamples.Filled(version);

        var up = Assert.IsType<Account4>(old.Upgrade());

        // The upgrade hands over the same list and time objects without copying them, so a later
        // change through the old account would show in the new one.
        Assert.Same(old.buildInfos, up.buildInfos);
        Assert.Same(old.shards, up.shards);
        Assert.Same(old.artifacts, up.artifacts);
        Assert.Same(old.createTime, up.createTime);
        Assert.Equal((old.coin, old.bestFloors, old.bestKills, old.bestRooms, old.bestCoins, old.completedTutorial),
            (up.coin, up.bestFloors, up.bestKills, up.bestRooms, up.bestCoins, up.completedTutorial));
        // A new account brings a floor of its own; the sample's two floors must replace it, not
        // join it.
        Assert.Equal(2, up.FloorCount); // no floor added by the upgrade
        // The type test also matches derived classes, so a list that one version introduced is
        // checked for the later versions that inherit it.
        if (old is Account1 a1)
        {
            Assert.Same(a1._recipeLevel, up._recipeLevel);
        }
        else
        {
            Assert.Empty(up._recipeLevel);
        }

        if (old is Account2 a2)
        {
            Assert.Same(a2._unlockedArtifactSet, up._unlockedArtifactSet);
            Assert.Equal("set_a", up._currentHeroOfArtifactSet);
            Assert.Same(a2._checkpoints, up._checkpoints);
        }
        else
        {
            Assert.Empty(up._unlockedArtifactSet);
            Assert.Null(up._currentHeroOfArtifactSet);
            Assert.Empty(up._checkpoints);
        }

        Assert.Equal(old is Account3 ? 2 : 0, up._compToolLevel);
        Assert.Empty(up._taskList);
        Assert.Null(up._taskUpdateTime);
    }

    [Fact]
    public void A_second_version_profile_without_checkpoints_upgrades_with_an_empty_list()
    {
        using var scope = new ProfileScope();
        var old = (Account2)ProfileSamples.Filled(2);
        // A null list must not survive the upgrade, so that users of the newest class can read it
        // without a null check.
        old._checkpoints = null;

        var up = (Account4)old.Upgrade();

        Assert.NotNull(up._checkpoints);
        Assert.Empty(up._checkpoints);
        // Upgrading the newest version returns the same object, so callers can upgrade without
        // asking for the version first.
        Assert.Same(up, up.Upgrade());
    }
}

/*
 * Checks the rules behind the home screen without any views: what floors, rooms, speed-ups, shards
 * and artifacts cost, and what they change in the profile. Tests set up the account, raise the
 * event a screen would raise, and read the coins, timers and records that result. The constructor
 * fixes the clock before it opens the profile, because remaining times are worked out against that
 * clock. Closing and opening the fixture again shows what was saved and how timers move on in
 * between.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Home;

public sealed class HomeEconomyTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public HomeEconomyTests()
    {
        // Whole seconds: the profile keeps its times to the second.
        Clock.Set(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local));
        _f.Open();
    }

    public void Dispose() => _f.Dispose();

    private Account4 Account => _f.Account;

    [Fact]
    public void Floors_are_built_for_their_price_until_the_building_is_at_its_highest()
    {
        Account.coin = 40;
        // The second floor costs 50, so with 40 coins nothing is built and nothing is taken.
        _f.Raise(EventNames.AddFloor);
        Assert.Equal((1, 40), (Account.FloorCount, Account.coin));

        Account.coin = 200;
        _f.Raise(EventNames.AddFloor);
        Assert.Equal((2, 150), (Account.FloorCount, Account.coin));
        Assert.Equal(3600, Account.FloorBuildTime(1));
        // Room 0 of a new floor counts as unlocked with no time left, even while the floor itself
        // still has its 3600 seconds to go.
        Assert.True(Account.CellUnlocked(1, 0, out int remain));
        Assert.Equal(0, remain);

        // Two requests but one floor: the third costs 100 and takes the coins from 150 to 50. The
        // building then has its three floors, and the other request changes nothing.
        _f.Raise(EventNames.AddFloor);
        _f.Raise(EventNames.AddFloor);
        Assert.Equal((3, 50), (Account.FloorCount, Account.coin));
    }

    [Fact]
    public void Floor_and_room_timers_run_on_while_the_game_is_closed()
    {
        Account.coin = 200;
        _f.Raise(EventNames.UnlockCell, new EventArgs2Int(0, 1));
        _f.Raise(EventNames.AddFloor);
        // 200 less 10 for the room and 50 for the floor.
        Assert.Equal(140, Account.coin);
        Assert.Contains("eco_coin_spend_house grid_count=1,count=10", _f.Analytics);
        // A room that is paid for counts as unlocked here while it is still being cleaned; the out
        // value holds the seconds left.
        Assert.True(Account.CellUnlocked(0, 1, out int remain));
        Assert.Equal(100, remain);

        // An already open room is not sold twice.
        _f.Raise(EventNames.UnlockCell, new EventArgs2Int(0, 1));
        Assert.Equal(140, Account.coin);

        _f.Close();
        // Exactly the room's cleaning time passes, so the room is done and the floor has 3600 -
        // 100 = 3500 seconds left.
        Clock.Advance(TimeSpan.FromSeconds(100));
        _f.Open();
        Assert.True(Account.CellUnlocked(0, 1));
        Assert.Equal(3500, Account.FloorBuildTime(1));

        _f.Close();
        // 3600 more seconds overshoot the 3500 left, and the build time reads 0 instead of going
        // negative.
        Clock.Advance(TimeSpan.FromHours(1));
        _f.Open();
        Assert.Equal(0, Account.FloorBuildTime(1));
    }

    [Theory]
    [InlineData(9, 0, 1)]
    [InlineData(100, 0, 6)]
    [InlineData(100, 0, -1)]
    [InlineData(100, 1, 1)]
    [InlineData(100, -1, 1)]
    public void Rooms_that_cannot_be_paid_or_do_not_exist_stay_locked(int coins, int floor, int cell)
    {
        Account.coin = coins;
        _f.Raise(EventNames.UnlockCell, new EventArgs2Int(floor, cell));
        Assert.False(Account.CellUnlocked(floor, cell, out _));
        Assert.Equal(coins, Account.coin);
    }

    [Fact]
    public void Speed_ups_take_a_video_s_worth_or_finish_at_once_for_coins()
    {
        Account.coin = 1000;
        _f.Raise(EventNames.UnlockCell, new EventArgs2Int(0, 1));
        // Replaces the usual 100 seconds with 200, still less than a video's 300, so the
        // completion time has to end up in the past.
        Account.buildInfos[0].cells[1].timeToComplete = SerializableTime.FromNow(200);
        Assert.True(Account.CellUnlocked(0, 1, out int left));
        Assert.Equal(200, left);

        // A video takes 300 seconds off a room with 200 left: clean, its completion time in the past.
        _f.Raise(EventNames.SpeedupRoom, new EventArgs3Int(0, 0, 1));
        Assert.True(Account.CellUnlocked(0, 1));
        Assert.True(Account.buildInfos[0].cells[1].timeToComplete.ToDateTime() < Clock.Now);
        // Only the room's price of 10 is gone; the video itself costs no coins.
        Assert.Equal(990, Account.coin);

        // A clean room is not sped up (and not charged).
        _f.Raise(EventNames.SpeedupRoom, new EventArgs3Int(1, 0, 1));
        Assert.Equal(990, Account.coin);

        _f.Raise(EventNames.AddFloor);
        Assert.Equal(940, Account.coin);
        // With 0 for a video the floor drops from 3600 to 3300 seconds and the coins stay. With 1
        // the next call finishes it for 20 coins, from 940 to 920.
        _f.Raise(EventNames.SpeedupBuilding, new EventArgs2Int(0, 1));
        Assert.Equal(3300, Account.FloorBuildTime(1));
        _f.Raise(EventNames.SpeedupBuilding, new EventArgs2Int(1, 1));
        Assert.Equal((0, 920), (Account.FloorBuildTime(1), Account.coin));

        // Paying without the coins does nothing.
        _f.Raise(EventNames.UnlockCell, new EventArgs2Int(1, 1));
        // Too little for the fee, so the room must keep its full 200 seconds. The -1 below marks a
        // room that is not unlocked, which keeps that failure apart from a wrong time.
        Account.coin = 3;
        _f.Raise(EventNames.SpeedupRoom, new EventArgs3Int(1, 1, 1));
        Assert.Equal(200, Account.CellUnlocked(1, 1, out left) ? left : -1);
        Assert.Equal(3, Account.coin);

        _f.Close();
        // The paid speed-up has to be in the saved profile, or the floor would be under
        // construction again after opening.
        Assert.Equal(0, _f.Open().Account.FloorBuildTime(1));
    }

    [Fact]
    public void Shards_build_artifacts_and_a_complete_set_unlocks_its_hero()
    {
        int heroset = _f.Id<ArtifactSetInfo>("heroset");
        var built = _f.Listen(EventNames.ArtifactComplete);
        var sets = _f.Listen(EventNames.ArtifactSetComplete);

        // The new profile's one shard goes into one of the set's artifacts, chosen at random.
        _f.Raise(EventNames.UseShard, new EventArgs2Int(heroset, 1));
        Assert.Equal(0, Account.GetShardCount("shard1"));
        // The sum holds whichever artifact the random choice picked; checking one of them alone
        // would fail on some runs.
        Assert.Equal(1, Account.GetArtifactRecord("amulet") + Account.GetArtifactRecord("ring"));
        Assert.Single(Account.artifacts);
        Assert.Single(built);
        Assert.False(_f.Player.IsArtifactSetCompleted(heroset));

        // Five asked, two missing: two used, the set completes once and the loop stops.
        Account.AddShard("shard1", 5);
        _f.Raise(EventNames.UseShard, new EventArgs2Int(heroset, 5));
        Assert.Equal(3, Account.GetShardCount("shard1"));
        Assert.Equal((2, 1), (Account.GetArtifactRecord("amulet"), Account.GetArtifactRecord("ring")));
        Assert.Equal(3, built.Count);
        // The event names the set and the artifact built last. The random choice decides which
        // that is, so the expected text takes it from the recorded build events.
        Assert.Equal(["EventArgs1Str1Int(" + heroset + ", " + LastBuilt(built) + ")"], sets);
        Assert.True(_f.Player.IsArtifactSetCompleted(heroset));
        Assert.Equal(["heroset"], Account._unlockedArtifactSet);
        Assert.Equal(2, _f.Analytics.Count(a => a.StartsWith("prog_relic_build", StringComparison.Ordinal)));

        // A complete set takes no more shards.
        Assert.False(_f.Player.UseShardForArtifactSet(heroset));
        Assert.Equal(3, Account.GetShardCount("shard1"));

        // The hero is now selectable, and still after a restart.
        int ranger = _f.Id<HeroInfo>("ranger");
        _f.Raise(EventNames.ChangeHero, new EventArgs1Int(ranger));
        // Reads the hero from a profile opened anew, so both the unlocked set and the choice must
        // have been saved.
        Assert.Equal(ranger, _f.Reopen().HeroId);
    }

    /// <summary>
    /// Cuts the last argument out of a recorded event: from "Name(3, 7)" it takes what lies between
    /// the last ", " and the closing bracket, "7". The list must not be empty, and the event needs
    /// at least two arguments.
    /// </summary>
    private static string LastBuilt(List<string> built)
    {
        string last = built[^1];
        return last[(last.LastIndexOf(", ", StringComparison.Ordinal) + 2)..^1];
    }

    [Fact]
    public void Selling_shards_sells_the_whole_kind()
    {
        Account.AddShard("shard1", 3);
        _f.Raise(EventNames.ExchangeShard, new EventArgs1Int(_f.Id<ShardInfo>("shard1")));
        // The three added shards and the one the profile starts with bring 60 coins, 15 each, on
        // top of the first 20.
        Assert.Equal((80, 0), (Account.coin, Account.GetShardCount("shard1")));
        Assert.Contains("eco_coin_get_shard shard=shard1,count=60", _f.Analytics);
        Assert.Equal(80, _f.Reopen().Account.coin);
    }

    [Fact]
    public void Placing_an_artifact_takes_down_what_stood_there_and_counts_in_the_hero()
    {
        Account.AddArtifactByShard("amulet", 2);
        Account.AddArtifactByShard("ring", 1);
        int amulet = _f.Id<ArtifactInfo>("amulet");
        int ring = _f.Id<ArtifactInfo>("ring");

        _f.Raise(EventNames.EquipArtifact, new EventArgs3Int(0, 0, amulet));
        // The hero has [3, 4, 1, 0] with no artifact placed. The amulet adds 1 to each of the
        // first two values; the ring later adds 2 to the third and 1 to the fourth.
        Assert.Equal([4, 5, 1, 0], _f.Player.GetAttribute());
        _f.Raise(EventNames.EquipArtifact, new EventArgs3Int(0, 0, ring));
        // The replaced amulet stays in the collection with floor -1, and its bonus is gone from
        // the attributes when the ring's comes in.
        Assert.Equal((-1, 0), (Account.FindArtifact("amulet").floor, Account.FindArtifact("ring").floor));
        Assert.Equal([3, 4, 3, 1], _f.Player.GetAttribute());

        _f.Raise(EventNames.EquipArtifact, new EventArgs3Int(0, 0, -1));
        Assert.All(Account.artifacts, a => Assert.False(a.Placed));
        Assert.Equal([3, 4, 1, 0], _f.Player.GetAttribute());
    }

    [Fact]
    public void Entering_home_takes_down_artifacts_in_missing_or_locked_rooms_and_incomplete_ones()
    {
        Account.AddArtifactByShard("amulet", 2);
        Account.AddArtifactByShard("ring", 1);
        Account.AddArtifactByShard("crown", 1);
        // The places are written straight into the records, past the checks of the equip event, to
        // get three bad placements: a floor that does not exist, a room not yet paid for, and an
        // incomplete artifact in an open room.
        Account.FindArtifact("amulet").floor = 3;
        Account.FindArtifact("amulet").cell = 0;
        Account.FindArtifact("ring").floor = 0;
        Account.FindArtifact("ring").cell = 2;
        Account.FindArtifact("crown").floor = 0;
        Account.FindArtifact("crown").cell = 0;

        // Loading the home screen goes through the records, sets each bad placement to floor and
        // cell -1, and logs its own reason for each case.
        _f.Raise(EventNames.LoadHome, new EventArgs1Int(0));

        Assert.All(Account.artifacts, a => Assert.Equal((-1, -1), (a.floor, a.cell)));
        Assert.True(_f.Log.Has("floor 3 cell 0 not exist, removing artifact amulet"));
        Assert.True(_f.Log.Has("floor 0 cell 2 is locked, removing artifact ring"));
        Assert.True(_f.Log.Has("artifact crown is not completed, removing it from floor 0 cell 0"));
    }
}

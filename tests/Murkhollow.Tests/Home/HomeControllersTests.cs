/*
 * Checks the home scene's views against a real profile: room and floor states, countdowns, prices,
 * warnings and the dialogs they ask for. The constructor sets the clock, opens the profile and
 * puts a recording screen opener into the static HomeViews.Screens, all before a test opens a
 * scene. Tests then call the controllers or raise events, run frames to let countdowns move, and
 * read labels and recorded screen names. A scene can be closed and opened again on the same
 * profile, which shows what is rebuilt from stored data.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Home;

public sealed class HomeControllersTests : IDisposable
{
    private static readonly DateTime __noon = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A quarter of a second per frame, so four frames make one second in the frame counts below.
    /// </summary>
    private readonly PlayerFixture _f = new(frameTime: 0.25f);
    private readonly Screens _screens = new();
    private GameObject _scene;

    public HomeControllersTests()
    {
        Clock.Set(__noon);
        _f.Open();
        HomeViews.Screens = _screens;
    }

    public void Dispose()
    {
        // The scene goes first, as its controllers work with the profile and runtime that the
        // fixture then tears down.
        CloseScene();
        _f.Dispose();
    }

    /// <summary>
    /// Turns each request for a screen into a string in call order. Opening a scene puts "music" in
    /// front, which tests that compare the whole list have to count in.
    /// </summary>
    private sealed class Screens : IHomeScreens
    {
        public List<string> Opened { get; } = new();

        public void OpenUI(string uiName) => Opened.Add(uiName);

        public void OpenSpeedup(int cost, int floor, int cell) => Opened.Add($"dialog_speedup {cost} {floor} {cell}");

        /// <summary>
        /// An empty room shows as "-", and the artifacts on offer are joined in brackets, as in
        /// "select_artifact 0 0 ring [amulet]".
        /// </summary>
        public void OpenArtifactSelect(int floor, int cell, Account.ArtifactRecord current, IReadOnlyList<Account.ArtifactRecord> choices) =>
            Opened.Add($"select_artifact {floor} {cell} {current?.artifact.key ?? "-"} [{string.Join(",", choices.Select(c => c.artifact.key))}]");

        public void PlayHomeMusic() => Opened.Add("music");
    }

    private Account4 Account => _f.Account;

    private HomeSceneController OpenScene()
    {
        // Closing the old scene first keeps two home controllers from answering the same events.
        CloseScene();
        _scene = new GameObject("home");
        return _scene.AddComponent<HomeSceneController>();
    }

    private void CloseScene()
    {
        // The check allows a second call, as when a test has closed its scene and Dispose closes
        // again.
        if (_scene != null)
        {
            GameObject.DestroyImmediate(_scene);
            _scene = null;
        }
    }

    private static HomeCellController Cell(HomeSceneController home, int floor, int cell) => home.GetFloorController(floor).GetCellController(cell);

    /// <summary>Rooms 1 to 5 of floor 0 paid for and clean, room 5 with <paramref name="room5Left"/> seconds of cleaning left.</summary>
    private void CleanFloor0(int room5Left)
    {
        // Starts at 1 because room 0 is clean from the beginning in a new profile.
        for (int cell = 1; cell < 6; cell++)
        {
            Account.buildInfos[0].UnlockCell(cell, cell == 5 ? room5Left : 0);
        }
    }

    [Fact]
    public void A_new_profile_shows_one_floor_with_its_first_room_clean_and_the_next_for_sale()
    {
        var home = OpenScene();

        Assert.Single(home.Floors);
        Assert.Null(home.GetFloorController(1));
        Assert.Null(home.GetFloorController(-1));
        var room0 = Cell(home, 0, 0);
        Assert.Equal((HomeCellState.Clean, string.Empty), (room0.State, room0.ArtifactName));
        var room1 = Cell(home, 0, 1);
        Assert.Equal((HomeCellState.Locked, true), (room1.State, room1.CleanButtonShown));
        Assert.Equal(("10", Color.White), (room1.cleanCost.text, room1.cleanCost.color));
        for (int cell = 2; cell < 6; cell++)
        {
            Assert.Equal((HomeCellState.Locked, false), (Cell(home, 0, cell).State, Cell(home, 0, cell).CleanButtonShown));
        }

        Assert.False(home.BuildSignShown);
        Assert.Equal("1", home.bestFloors.text);
        Assert.True(home.ShardWarningShown);
        Assert.False(home.CallWarningShown);
        Assert.Equal(["music"], _screens.Opened);

        // Coins falling below the price turn it red.
        _f.Player.ChangeCoin(-15);
        Assert.Equal(Color.Red, room1.cleanCost.color);
    }

    [Fact]
    public void Cleaning_a_room_counts_down_and_then_offers_the_next_room()
    {
        var home = OpenScene();
        var completed = _f.Listen(EventNames.CellCompleted, 100);
        var room1 = Cell(home, 0, 1);
        var room2 = Cell(home, 0, 2);

        room1.UnlockCell();
        // 20 coins less the price of 10 leave 10. Cleaning takes 100 seconds, which is both the
        // label's 1:40 and the progress bar's maximum.
        Assert.Equal((HomeCellState.Cleaning, 10), (room1.State, Account.coin));
        Assert.Equal("00:01:40", room1.timeLabel.text);
        Assert.Equal(100f, room1.progress.maxValue);

        _f.Host.RunFrames(200);
        Assert.Equal("00:00:50", room1.timeLabel.text);
        Assert.False(room2.CleanButtonShown);

        // Together with the 200 frames before, this makes 401 frames or 100.25 seconds, just past
        // the end of the cleaning.
        _f.Host.RunFrames(201);
        Assert.Equal(HomeCellState.Clean, room1.State);
        Assert.Contains("EventArgs2Int(0, 1)", completed);
        Assert.True(room2.CleanButtonShown);

        // Too poor for room 2: the shop, and no request.
        Account.coin = 5;
        room2.UnlockCell();
        Assert.Equal(HomeCellState.Locked, room2.State);
        Assert.Contains("dialog_to_shop", _screens.Opened);
    }

    [Fact]
    public void A_scene_opened_again_reads_the_time_that_passed_while_away()
    {
        Account.coin = 100;
        var home = OpenScene();
        Cell(home, 0, 1).UnlockCell();
        CloseScene();

        // No frames run while the scene is closed; only the clock moves. The new scene has to work
        // out 100 - 60 = 40 seconds from the stored completion time.
        Clock.Advance(TimeSpan.FromSeconds(60));
        home = OpenScene();
        Assert.Equal("00:00:40", Cell(home, 0, 1).timeLabel.text);
        CloseScene();

        // Brings the total to exactly 100 seconds, so a room whose time has just run out must
        // already open as clean.
        Clock.Advance(TimeSpan.FromSeconds(40));
        home = OpenScene();
        Assert.Equal(HomeCellState.Clean, Cell(home, 0, 1).State);
        Assert.True(Cell(home, 0, 2).CleanButtonShown);
    }

    [Fact]
    public void The_build_sign_follows_the_top_floor_s_last_room_and_builds_the_next_floor()
    {
        CleanFloor0(10);
        Account.coin = 40;
        var home = OpenScene();
        var floorsDone = _f.Listen(EventNames.FloorCompleted);
        Assert.False(home.BuildSignShown);

        // 41 frames are 10.25 seconds, enough for room 5's last 10. Until that room is clean the
        // top floor is unfinished and the sign stays hidden.
        _f.Host.RunFrames(41);
        Assert.True(home.BuildSignShown);
        Assert.Equal(("50", Color.Red), (home.buildCost.text, home.buildCost.color));

        home.OnClickBuild();
        Assert.Equal(["music", "dialog_to_shop"], _screens.Opened);

        Account.coin = 80;
        // The coins were set directly on the profile, so the handler is called by hand to repaint
        // the price. 80 coins cover the price of 50, and it turns white.
        home.OnCoinChanged(new EventArgs2Int(80, 40));
        Assert.Equal(Color.White, home.buildCost.color);
        home.OnClickBuild();
        Assert.Equal(2, home.Floors.Count);
        var floor1 = home.GetFloorController(1);
        Assert.True(floor1.IsBuilding);
        Assert.Equal("01:00:00", floor1.timeLabel.text);
        Assert.False(home.BuildSignShown);

        // Paying for the speed-up finishes the floor's view at once.
        _f.Raise(EventNames.SpeedupBuilding, new EventArgs2Int(1, 1));
        Assert.False(floor1.IsBuilding);
        Assert.Equal(["EventArgs1Int(1)"], floorsDone);
        Assert.Equal(HomeCellState.Clean, Cell(home, 1, 0).State);
        Assert.True(Cell(home, 1, 1).CleanButtonShown);

        floor1.OpenSpeedupDialog();
        Cell(home, 1, 1).OpenSpeedupDialog();
        // Skips "music" and the earlier shop request. A cell of -1 stands for the floor itself, so
        // the two entries are the fees for floor 1 and for its room 1.
        Assert.Equal(["dialog_speedup 20 1 -1", "dialog_speedup 8 1 1"], _screens.Opened.Skip(2));
    }

    [Fact]
    public void A_video_speed_up_moves_the_room_s_countdown_on()
    {
        Account.coin = 100;
        var home = OpenScene();
        var room1 = Cell(home, 0, 1);
        room1.UnlockCell();

        // A leading 0 means a video instead of coins. It takes 300 seconds off, more than the 100
        // this room needs, so it is clean at once.
        _f.Raise(EventNames.SpeedupRoom, new EventArgs3Int(0, 0, 1));
        Assert.Equal(HomeCellState.Clean, room1.State);
        Assert.True(Account.CellUnlocked(0, 1));
    }

    [Fact]
    public void The_highest_building_shows_no_build_sign()
    {
        // A build time of 0 makes both floors finished straight away. With all their rooms clean
        // as well, the top floor meets the condition that shows the sign on a lower building.
        Account.AddFloor(0);
        Account.AddFloor(0);
        for (int floor = 0; floor < 3; floor++)
        {
            for (int cell = 1; cell < 6; cell++)
            {
                Account.buildInfos[floor].UnlockCell(cell, 0);
            }
        }

        var home = OpenScene();
        Assert.Equal(3, home.Floors.Count);
        Assert.False(home.BuildSignShown);
        home.OnClickBuild();
        Assert.Equal(3, Account.FloorCount);
    }

    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(360000f, "100:00:00")]
    public void Countdowns_read_hours_minutes_seconds(float seconds, string text) =>
        Assert.Equal(text, HomeViews.FormatCountdown(seconds));

    [Fact]
    public void Artifacts_show_in_their_rooms_and_the_list_offers_the_complete_ones()
    {
        // Two shards complete the amulet and one the ring, while one is not enough for the crown;
        // the crown is therefore missing from both lists of choices below.
        Account.AddArtifactByShard("amulet", 2);
        Account.AddArtifactByShard("ring", 1);
        Account.AddArtifactByShard("crown", 1);
        Account.SetArtifact("ring", 0, 0);
        var home = OpenScene();
        var room0 = Cell(home, 0, 0);
        Assert.Equal(("ring", "ring_tex"), (room0.ArtifactName, room0.ArtifactTexture));

        room0.SelectArtifact();
        // The ring stands in this room already, so it is named as the current one and left out of
        // the choices.
        Assert.Equal("select_artifact 0 0 ring [amulet]", _screens.Opened[^1]);

        _f.Raise(EventNames.EquipArtifact, new EventArgs3Int(0, 0, _f.Id<ArtifactInfo>("amulet")));
        Assert.Equal("amulet", room0.ArtifactName);
        // An artifact id of -1 empties the room; both complete artifacts are on offer again
        // afterwards.
        _f.Raise(EventNames.EquipArtifact, new EventArgs3Int(0, 0, -1));
        Assert.Equal(string.Empty, room0.ArtifactName);

        // The tutorial's hook answers only for its room.
        _f.Raise(EventNames.TutorialPlaceItem);
        Assert.Equal("select_artifact 0 0 - [amulet,ring]", _screens.Opened[^1]);
    }

    [Fact]
    public void Warnings_for_new_heroes_shards_and_the_quit_dialog()
    {
        var home = OpenScene();
        _f.Raise(EventNames.ArtifactSetComplete, new EventArgs1Str1Int("ring", 3));
        _f.Raise(EventNames.ArtifactSetComplete, new EventArgs1Str1Int("crown", 5));
        // Each completed set adds a bar and the event's number to the stored string, so two events
        // give "|3|5" and the first is not overwritten.
        Assert.Equal("|3|5", PlayerPrefs.GetString(GameConstant.UnLockNewHero));
        Assert.True(home.CallWarningShown);
        _f.Raise(EventNames.HideCallWarning);
        Assert.False(home.CallWarningShown);

        // Sells the new profile's only shard, so there is nothing left to warn about.
        _f.Raise(EventNames.ExchangeShard, new EventArgs1Int(_f.Id<ShardInfo>("shard1")));
        Assert.False(home.ShardWarningShown);

        var later = _f.Listen(EventNames.EscapeKey, 300);
        _f.Raise(EventNames.EscapeKey);
        // This listener registers with 300 and hears nothing: the home scene answers the key with
        // its quit dialog and the event goes no further.
        Assert.Empty(later);
        Assert.Contains("dialog_quit_game", _screens.Opened);

        // With the warning stored, a new visit shows it at once.
        Assert.True(OpenScene().CallWarningShown);
    }

    [Fact]
    public void Into_the_dungeon_from_home()
    {
        var home = OpenScene();
        var entered = _f.Listen(EventNames.EnterDungeon);
        // Without checkpoints the dungeon is entered directly. Once there is one, the same click
        // opens the level choice instead, so the list of entries stays at one.
        home.ClickGame();
        Assert.Equal(["EventArgs3Int(0, 0, 0)"], entered);

        Account._checkpoints.Add("cp1");
        home.ClickGame();
        Assert.Single(entered);
        Assert.Contains("selectLevel", _screens.Opened);

        _f.Player.MoveTutorialStep(false);
        _f.Player.MoveTutorialStep(false);
        // The tutorial's button enters the dungeon directly, although the checkpoint stored above
        // sends the ordinary button to the level choice.
        home.ClickTutorialGame();
        Assert.Equal("EventArgs3Int(-1, 2, 0)", entered[^1]);
    }
}

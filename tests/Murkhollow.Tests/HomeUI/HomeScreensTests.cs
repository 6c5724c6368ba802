/*
 * Drives the home screens through their components: the building slider, the speed-up dialog, the
 * hero select, the checkpoint list, and the hero card with its banner. A test prepares the
 * account, the stored preferences or a listener, shows a screen from its template, calls its
 * handlers, and checks texts, active objects and raised events. The slider is given a bare object
 * as its camera, so its movement can be measured without building the scene. That camera hook and
 * the stored list of new heroes outlive a test, so Dispose resets both.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.HomeUI;

public sealed class HomeScreensTests : IDisposable
{
    private readonly HomeUIFixture _f = new(c =>
    {
        // Two worlds of five floors; checkpoints at floors 4 and 7 (counted from 0).
        c.LevelList.AddItem(new LevelItem { key = "crypt", depth = 5, nextWorld = "caves" });
        c.LevelList.AddItem(new LevelItem { key = "caves", depth = 5 });
        c.CheckpointList.AddItem(new CheckpointItem { key = "cp_crypt", unlockedLevel = 4 });
        c.CheckpointList.AddItem(new CheckpointItem { key = "cp_caves", unlockedLevel = 7 });
    });
    private readonly GameObject _camera = new("camera");

    public HomeScreensTests()
    {
        // Height 4 and distance 12 are the slider's starting point, and the heights expected below
        // are counted from this 4.
        _camera.Transform.LocalPosition = new Vector3(0, 4f, 12f);
        UIHomeSlider.FindCamera = () => _camera.Transform;
        // Preferences are kept outside the fixture, so an entry left by another test would light
        // hero tips here.
        PlayerPrefs.DeleteKey(GameConstant.UnLockNewHero);
    }

    public void Dispose()
    {
        // The hook is put back before the object is destroyed, so nothing can find a dead camera
        // through it.
        UIHomeSlider.FindCamera = () => HomeScene.HomeCamera?.Transform;
        PlayerPrefs.DeleteKey(GameConstant.UnLockNewHero);
        GameObject.DestroyImmediate(_camera);
        _f.Dispose();
    }

    private Account4 Account => _f.Account;

    [Fact]
    public void The_slider_lifts_the_camera_by_the_scroll_within_the_building()
    {
        // Zero seconds of building time make the second floor count at once, which gives a scroll
        // range of two floors.
        Account.AddFloor(0);
        var slider = _f.Show(HomeTemplates.Home).GetComponent<UIHomeSlider>();
        _f.F.Host.RunFrame();
        // floorHeight is in the units of the scroll; times screen2WorldScale it must equal a floor
        // of the scene, or the camera would drift away from the floors as it climbs.
        float perFloor = slider.floorHeight * slider.screen2WorldScale;
        Assert.Equal(HomeLook.FloorHeight, perFloor, 4);
        Assert.Equal(2 * slider.floorHeight, slider.MaxScroll, 3);

        // Scrolled a floor and a half up: the camera rises as much in the world; never past the top or below the start.
        slider.ScrollTo(1.5f * slider.floorHeight);
        _f.F.Host.RunFrame();
        Assert.Equal(4f + 1.5f * HomeLook.FloorHeight, _camera.Transform.LocalPosition.Y, 3);
        // One and a half floors out of two is 0.75 of the bar.
        Assert.Equal(0.75f, slider.bar.Value, 3);
        // Values far outside the range check the limits: 10,000 stops at two floors, and -300
        // brings the camera back to its exact start.
        slider.ScrollTo(10_000);
        _f.F.Host.RunFrame();
        Assert.Equal(4f + 2 * HomeLook.FloorHeight, _camera.Transform.LocalPosition.Y, 3);
        slider.ScrollTo(-300);
        _f.F.Host.RunFrame();
        Assert.Equal(new Vector3(0, 4f, 12f), _camera.Transform.LocalPosition);
        // The position is limited in the calculation itself too, so a negative scroll passed in
        // directly also gives the start.
        Assert.Equal(slider.cameraStartPos, slider.CameraPositionFor(-50));

        // The bar scrolls the content; a new floor makes room for one more.
        slider.bar.Value = 0.5f;
        // Half of the two-floor range is one floor, so the camera must stand one floor above its
        // start.
        _f.F.Host.RunFrame();
        Assert.Equal(4f + HomeLook.FloorHeight, _camera.Transform.LocalPosition.Y, 3);
        // The purse has to cover the new floor. The test only raises the event; its handling must
        // both add the floor, from 2 to 3, and widen the slider's range.
        Account.coin = 500;
        _f.F.Raise(EventNames.AddFloor);
        Assert.Equal(3, Account.FloorCount);
        Assert.Equal(3 * slider.floorHeight, slider.MaxScroll, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_building_only_when_no_other_screen_is_under_the_pointer()
    {
        // Show would make each screen without a parent. Here both hang under one canvas, and the
        // dialog, added later, lies over the home screen.
        var canvas = UIFactory.CreateCanvas("ui", 10);
        try
        {
            var home = GameObject.Instantiate(UITemplates.ToUIList().First(u => u.ui.Name == HomeTemplates.Home).ui, canvas.Transform, false);
            home.SetActive(true);
            var slider = home.GetComponent<UIHomeSlider>();
            // The middle of the default 1280 by 720 screen.
            var middle = new Vector2(640, 360);
            Assert.True(slider.WheelReachesBuilding(middle));

            // Over the play button (the home screen's own) the wheel still scrolls; over a dialog it does not.
            Assert.True(slider.WheelReachesBuilding(new Vector2(1140, 650)));
            var dialog = GameObject.Instantiate(UITemplates.ToUIList().First(u => u.ui.Name == HomeTemplates.Speedup).ui, canvas.Transform, false);
            dialog.SetActive(true);
            Assert.False(slider.WheelReachesBuilding(middle));
        }
        finally
        {
            GameObject.DestroyImmediate(canvas.GameObject);
        }
    }

    /// <summary>
    /// A cell of -1 is this test's own sign for a whole floor and selects the call without a cell.
    /// A room costs 5 and a floor 20, and the rows sit one coin below each price and exactly on it,
    /// so holding just the price must be enough.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 2, false)]
    [InlineData(5, 0, 2, true)]
    [InlineData(19, 1, -1, false)]
    [InlineData(20, 1, -1, true)]
    public void The_coin_speed_up_is_offered_only_to_a_purse_that_holds_the_rows_price(int coins, int floor, int cell, bool enabled)
    {
        Account.coin = coins;
        var dialog = _f.Show(HomeTemplates.Speedup).GetComponent<UISpeedup>();
        if (cell >= 0)
        {
            dialog.SetSpeedupMode(999, floor, cell);
        }
        else
        {
            dialog.SetSpeedupMode(999, floor);
        }

        // The price comes from the floor's row, whatever the caller passed.
        Assert.Equal(cell >= 0 ? 5 : 20, dialog.Price);
        Assert.Equal(dialog.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog._coinCnt.Text);
        Assert.Equal(enabled, dialog._coinSpeedup.Interactable);
    }

    [Fact]
    public void A_speed_up_video_counts_only_when_watched_to_the_end()
    {
        var rooms = _f.F.Listen(EventNames.SpeedupRoom, 10, stop: true);
        var floors = _f.F.Listen(EventNames.SpeedupBuilding, 10, stop: true);
        var pending = new List<Action<bool>>();
        // The fake player stores each callback instead of running it, so the test decides later
        // how the video ended. The fixture's Dispose restores the delegate.
        UISpeedup.PlayVideo = callback =>
        {
            pending.Add(callback);
            return true;
        };

        var room = _f.Show(HomeTemplates.Speedup).GetComponent<UISpeedup>();
        room.SetSpeedupMode(0, 0, 3);
        room.VideoSpeedup();
        var floor = _f.Show(HomeTemplates.Speedup).GetComponent<UISpeedup>();
        floor.SetSpeedupMode(0, 1);
        floor.VideoSpeedup();

        // Callbacks are stored in the order of the VideoSpeedup calls: 0 belongs to the room
        // dialog, 1 to the floor dialog.
        pending[0](false);
        pending[1](false);
        Assert.Empty(rooms);
        Assert.Empty(floors);
        Assert.True(_f.F.Log.Has("calling video callback. building is 0, cell is 3"));
        Assert.True(_f.F.Log.Has("calling video callback. building is 1"));

        // The same callbacks run a second time, so an unfinished video must not use them up.
        pending[0](true);
        pending[1](true);
        // The first number is the mode, 0 for a video, followed by the floor and, for a room, the
        // cell.
        Assert.Equal(["EventArgs3Int(0, 0, 3)"], rooms);
        Assert.Equal(["EventArgs2Int(0, 1)"], floors);

        // Coins: mode 1, and only when affordable.
        Account.coin = 100;
        var paid = _f.Show(HomeTemplates.Speedup).GetComponent<UISpeedup>();
        paid.SetSpeedupMode(0, 0, 4);
        paid.CoinSpeedup();
        Assert.Equal("EventArgs3Int(1, 0, 4)", rooms[^1]);
    }

    [Fact]
    public void The_hero_select_opens_on_the_current_hero_and_a_locked_one_cannot_be_chosen()
    {
        var changes = _f.F.Listen(EventNames.ChangeHero, 10, stop: true);
        var select = _f.Show(HomeTemplates.Heroes).GetComponent<UIHeroSelect>();
        Assert.Equal(2, select._heroList.Length);
        var knight = select._heroList[0];
        var ranger = select._heroList[1];
        // The ranger is tied to heroset and stays locked while the account lacks it; the knight is
        // the current hero and is free.
        Assert.Equal((string.Empty, "heroset"), (knight.artifactSet, ranger.artifactSet));
        Assert.Same(knight, select.Selected);
        Assert.True(ranger.IsLocked);
        Assert.True(select._btn.Interactable);

        // A locked hero can still be selected to look at his details; what is refused is the
        // change itself.
        ranger.OnClick();
        Assert.Same(ranger, select.Selected);
        Assert.False(knight.IsSelected);
        Assert.False(select._btn.Interactable);
        Assert.True(ranger.detail_locked.ActiveSelf);
        // Called directly, past the disabled button, so the method must refuse a locked hero by
        // itself.
        select.ChangeHero();
        Assert.Empty(changes);

        // With the set complete the ranger is free, and choosing him raises the change.
        Account._unlockedArtifactSet.Add("heroset");
        // The set was added straight to the account, so a new screen is shown to read it.
        select = _f.Show(HomeTemplates.Heroes).GetComponent<UIHeroSelect>();
        select._heroList[1].OnClick();
        Assert.True(select._btn.Interactable);
        select.ChangeHero();
        Assert.Equal(["EventArgs1Int(1)"], changes);
    }

    [Fact]
    public void Looking_at_the_last_new_hero_clears_the_stored_list_and_hides_the_home_mark()
    {
        int setId = _f.F.Id<ArtifactSetInfo>("heroset");
        int other = _f.F.Id<ArtifactSetInfo>("crownset");
        // The list is stored as set ids, each preceded by a bar: ids 0 and 1 would read |0|1.
        PlayerPrefs.SetString(GameConstant.UnLockNewHero, "|" + setId + "|" + other);
        var hidden = _f.F.Listen(EventNames.HideCallWarning, 10);
        Account._unlockedArtifactSet.Add("heroset");

        var select = _f.Show(HomeTemplates.Heroes).GetComponent<UIHeroSelect>();
        var ranger = select._heroList[1];
        Assert.True(ranger.TipShown);
        Assert.False(select._heroList[0].TipShown);

        // Selecting the hero removes his own entry and keeps the other, so the home mark still has
        // a reason to stay and no hide event may come.
        ranger.OnClick();
        Assert.False(ranger.TipShown);
        Assert.Equal("|" + other, PlayerPrefs.GetString(GameConstant.UnLockNewHero, string.Empty));
        Assert.Empty(hidden);

        PlayerPrefs.SetString(GameConstant.UnLockNewHero, "|" + setId);
        select = _f.Show(HomeTemplates.Heroes).GetComponent<UIHeroSelect>();
        select._heroList[1].OnClick();
        // The fallback x differs from the expected value, so the key must still be stored;
        // deleting it would fail here.
        Assert.Equal(string.Empty, PlayerPrefs.GetString(GameConstant.UnLockNewHero, "x"));
        Assert.Single(hidden);
    }

    [Fact]
    public void A_checkpoint_starts_its_level_once_and_unreached_ones_stay_shut()
    {
        Account._checkpoints.Add("cp_caves");
        var entered = _f.F.Listen(EventNames.EnterDungeon, 10, stop: true);
        var select = _f.Show(HomeTemplates.SelectLevel).GetComponent<UISelectLevel>();
        var items = select._levelItems;
        Assert.Equal(["cp_crypt", "cp_caves"], items.Select(i => i.savePoint));
        // Levels are stored from 0 and shown from 1: 4 reads as 5, and 7 as 8.
        Assert.Equal(("5", "8"), (items[0].levelText.Text, items[1].levelText.Text));
        Assert.Equal((false, true), (items[0].reached.ActiveSelf, items[0].notReached.ActiveSelf));
        Assert.Equal((true, false), (items[1].reached.ActiveSelf, items[1].notReached.ActiveSelf));
        Assert.False(items[0].button.Interactable);

        // Floor 7 is the caves' third floor; a second tap starts nothing.
        select.Click(1);
        select.Click(1);
        select.Click(-1);
        // World 1, floor 2 within it, and floor 7 overall: 7 less the five floors of the crypt
        // leaves 2. One event for three clicks shows that the first choice shuts out the later
        // ones, even the one for -1.
        Assert.Equal(["EventArgs3Int(1, 2, 7)"], entered);

        var again = _f.Show(HomeTemplates.SelectLevel).GetComponent<UISelectLevel>();
        // A new screen has no choice made yet. Here -1 picks no checkpoint and starts at the first
        // floor of the first world.
        again.Click(-1);
        Assert.Equal("EventArgs3Int(0, 0, 0)", entered[^1]);
    }

    [Fact]
    public void The_hero_card_and_banner_show_the_profile_and_follow_its_changes()
    {
        var card = _f.Show(HomeTemplates.PlayerInfo).GetComponent<UIPlayerInfo>();
        var banner = _f.Show(HomeTemplates.Banner).GetComponent<UIBanner>();
        var hero = _f.F.Player.GetCharacter();
        Assert.Equal(("20", hero.Source(AttributeType.HP).ToString(System.Globalization.CultureInfo.InvariantCulture)), (card.lightMax.Text, card.hp.Text));
        Assert.NotNull(card.heroPotrait);
        Assert.Equal(Account.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), banner.coin.Text);
        Assert.Equal(_f.F.Player.GetAttribute()[0].ToString(System.Globalization.CultureInfo.InvariantCulture), banner.strengthAttr.Text);

        _f.F.Player.ChangeCoin(7);
        // The test runs no frame in between, so the banner has to follow the change of coins at
        // once.
        Assert.Equal(Account.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), banner.coin.Text);
    }
}

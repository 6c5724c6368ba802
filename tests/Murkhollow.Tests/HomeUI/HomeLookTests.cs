/*
 * Builds the home scene from a prepared profile and compares what its rooms, floors, build sign
 * and camera show with that profile and the test clock. A test sets up the account first and then
 * calls Open, which replaces any earlier scene and runs one frame before the look components are
 * read. After a later change to the clock, the coins or an event, the test runs further frames or
 * opens the scene again before it reads on. Dispose destroys the scene ahead of the fixture whose
 * host and account it uses.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.HomeUI;

public sealed class HomeLookTests : IDisposable
{
    private readonly HomeUIFixture _f = new();
    private HomeSceneController _home;

    public void Dispose()
    {
        if (_home != null)
        {
            GameObject.DestroyImmediate(_home.GameObject);
        }

        _f.Dispose();
    }

    private Account4 Account => _f.Account;

    /// <summary>
    /// Destroys the previous scene first, so a test can reopen after changing the profile without
    /// two houses being alive at once.
    /// </summary>
    private HomeSceneController Open()
    {
        if (_home != null)
        {
            GameObject.DestroyImmediate(_home.GameObject);
        }

        _home = HomeScene.Build();
        _f.F.Host.RunFrame();
        return _home;
    }

    /// <summary>
    /// Reads the scene that Open made last, so Open must have run before.
    /// </summary>
    private HomeCellLook Look(int floor, int cell) => _home.GetFloorController(floor).GetCellController(cell).GameObject.GetComponent<HomeCellLook>();

    /// <summary>
    /// True when all objects of the group and their parents are active; an empty group passes too.
    /// </summary>
    private static bool Shown(GameObject[] group) => group.All(g => g.ActiveInHierarchy);

    [Fact]
    public void Rooms_show_the_state_the_profile_has_at_the_clock_time()
    {
        Account.coin = 15;
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds, the countdown expected on room 1
        // below.
        Account.buildInfos[0].UnlockCell(1, 3725);
        Account.artifacts.Add(new Account.ArtifactRecord("ring", 1) { floor = 0, cell = 0 });
        var home = Open();

        var floor = home.GetFloorController(0);
        var room0 = floor.GetCellController(0);
        Assert.True(Shown(room0.objectsUnlocked));
        Assert.False(room0.objectslocked.Any(g => g.ActiveInHierarchy) || room0.objectsCleaning.Any(g => g.ActiveInHierarchy));
        Assert.True(room0.artifact.ActiveInHierarchy);
        Assert.False(room0.addArtifact.ActiveInHierarchy);
        // The fixture's texture loader returns null, so the display must have a texture even
        // without an icon.
        Assert.NotNull(Look(0, 0).display.Material.MainTexture);

        var room1 = floor.GetCellController(1);
        Assert.True(Shown(room1.objectsCleaning));
        Assert.Equal("01:02:05", Look(0, 1).cleanTime.Text);

        // Room 2 waits for room 1: boarded up, no button; room 3 the same.
        var room2 = floor.GetCellController(2);
        Assert.True(Shown(room2.objectslocked));
        Assert.False(room2.cleanButton.ActiveInHierarchy);
        Assert.True(Look(0, 2).lockedCaption.GameObject.ActiveInHierarchy);

        // The cleaning ends while the scene is open: room 2's button and price come up.
        Clock.Advance(TimeSpan.FromSeconds(3725));
        // The clock and the room get the same 3725 seconds, and the frame that follows lets room 2
        // react to its neighbour.
        room1.Speedup(3725);
        _f.F.Host.RunFrame();
        Assert.True(Shown(room1.objectsUnlocked));
        Assert.True(room1.addArtifact.ActiveInHierarchy);
        Assert.True(room2.cleanButton.ActiveInHierarchy);
        Assert.Equal(("10", Color.White), (Look(0, 2).cleanPrice.Text, Look(0, 2).cleanPrice.Color));
        Assert.Same(HomeLook.PriceMark(true), Look(0, 2).cleanMark.Sprite);

        // Too poor: the price turns red and its mark becomes the cross.
        _f.F.Player.ChangeCoin(-10);
        _f.F.Host.RunFrame();
        Assert.Equal(Color.Red, Look(0, 2).cleanPrice.Color);
        Assert.Same(HomeLook.PriceMark(false), Look(0, 2).cleanMark.Sprite);
    }

    [Fact]
    public void A_floor_being_built_shows_its_scaffold_and_countdown_and_the_sign_waits_for_the_last_room()
    {
        Account.AddFloor(3600);
        var home = Open();

        var top = home.GetFloorController(1);
        Assert.True(top.buildingObjs[0].ActiveInHierarchy);
        var board = top.buildingObjs[0].GetComponent<HomeFloorLook>();
        Assert.Equal("01:00:00", board.time.Text);
        Assert.False(home.buildObject.ActiveInHierarchy);
        // The roof rests on two floors, so the one still being built already counts towards its
        // height.
        Assert.Equal(Vector3.UnitY * HomeLook.FloorHeight * 2, home.roof.LocalPosition);

        // Built, and every room of the top floor clean: the sign shows the next layer's price.
        Clock.Advance(TimeSpan.FromSeconds(3600));
        // Zero seconds of cleaning make each room ready at once. Cell 0 is left out, as on the
        // ground floor, where room 0 opens without an unlock.
        for (int cell = 1; cell < GameConstant.CellCount; cell++)
        {
            Account.buildInfos[1].UnlockCell(cell, 0);
        }

        // 80 coins fall short of the sign's price of 100, hence the red price and the cross.
        Account.coin = 80;
        home = Open();
        Assert.False(home.GetFloorController(1).buildingObjs[0].ActiveInHierarchy);
        Assert.True(home.buildObject.ActiveInHierarchy);
        var sign = home.buildObject.GetComponent<HomeSignLook>();
        Assert.Equal(("100", Color.Red), (sign.price.Text, sign.price.Color));
        Assert.Same(HomeLook.PriceMark(false), sign.mark.Sprite);
    }

    [Fact]
    public void Going_down_moves_the_camera_in_toward_the_house()
    {
        Open();
        var camera = HomeScene.HomeCamera.Transform;
        float before = camera.Position.Z;
        _f.F.Raise(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
        _f.F.Host.RunFrames(30);
        // Z shrinks as the camera nears the house, so moving in must lower it by more than 3 units
        // within the 30 frames.
        Assert.True(camera.Position.Z < before - 3f);
    }

    /// <summary>
    /// The width to height ratios are about 1.78, 1.33 and 2.17, so both a narrow and a wide screen
    /// are covered.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2340, 1080)]
    public void The_camera_keeps_the_whole_floor_in_view_at_any_screen_shape(float width, float height)
    {
        // Must be set before Open, as the camera's distance depends on the screen's shape. The
        // value is static, so the finally block puts it back even when an assertion fails.
        Camera.ScreenSize = new Vector2(width, height);
        try
        {
            var home = Open();
            var camera = HomeScene.HomeCamera;
            Assert.NotNull(camera);
            // Both ends of the ground floor at half its height: if the two points land on the
            // screen, the full width fits.
            foreach (float x in new[] { -HomeLook.FloorWidth / 2, HomeLook.FloorWidth / 2 })
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, HomeLook.FloorHeight / 2, 0));
                Assert.InRange(p.X, 0, width);
                Assert.InRange(p.Y, 0, height);
            }

            // The ground floor stands in the lower half at the start.
            var ground = camera.WorldToScreenPoint(new Vector3(0, HomeLook.Slab, 0));
            // Screen Y grows downwards, so the lower half runs from height / 2 to height.
            Assert.InRange(ground.Y, height / 2, height);
            Assert.Equal(home.cameraAnchor.LocalPosition.Z, HomeScene.Distance(width / height), 3);
        }
        finally
        {
            Camera.ScreenSize = new Vector2(1280, 720);
        }
    }
}

using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.Services;

public class VideoShareCheatTests
{
    [Fact]
    public void WithoutTheSandboxNothingIsPreloadedAndTheVideoIsRefused()
    {
        using var f = new ServicesFixture();
        // The instance can be discarded because the request below reaches it through
        // HeyzapController.Current.
        _ = new HeyzapController("");
        var ad = IMBAD.Ensure();
        Assert.False(ad.successPreload);
        ServicesSceneParts.SandboxAds = true;
        Assert.True(ad.successPreload);
        ServicesSceneParts.SandboxAds = false;
        Assert.False(ad.successPreload);
        // A nullable result tells "never called" apart from "called with false"; the 200 frames
        // give a late callback time to show up.
        bool? got = null;
        Assert.False(HeyzapController.Current.PlayIncentivizedAd(r => got = r));
        f.Spine.Host.RunFrames(200);
        Assert.Null(got);
    }

    [Fact]
    public void SandboxViewRewardsEveryPendingRequestOnce()
    {
        using var f = new ServicesFixture();
        IMBAD.SandboxForced = true;
        var ads = new HeyzapController("");
        var ad = IMBAD.Ensure();
        ad.sandboxSeconds = 1f;
        Assert.True(ad.successPreload);
        var got = new List<string>();
        Assert.True(ads.PlayIncentivizedAd(r => got.Add("first " + r)));
        // A skip result neither answers nor drops the waiting request, so the first callback is
        // still there when the second joins it.
        ads.IncentivizedAdCallback("incentivized_result_skip", "");
        Assert.Empty(got);
        Assert.True(ads.PlayIncentivizedAd(r => got.Add("second " + r)));
        f.Spine.Host.RunFrames(60);
        // One sandbox view of 1 second settles both requests in the order they were made, and the
        // 60 frames are enough for it to end and its overlay to go.
        Assert.Equal(["first True", "second True"], got);
        Assert.False(ads.HasPending);
        Assert.Null(HostWindows.Canvas.GetComponentInChildren<HostAdOverlay>());
    }

    /// <summary>
    /// A null message or link counts as empty, so two nulls still give the line break and the
    /// space.
    /// </summary>
    [Theory]
    [InlineData("Deep run!", "https://example.test/g", "Deep run!\n https://example.test/g")]
    [InlineData("", "https://example.test/g", "\n https://example.test/g")]
    [InlineData(null, null, "\n ")]
    public void ShareTextEndsWithLineBreakSpaceAndLink(string message, string url, string expected) =>
        Assert.Equal(expected, GeneralSharing.ShareText(message, url));

    [Fact]
    public void ShareSavesThePictureAndCopiesTheText()
    {
        using var f = new ServicesFixture();
        string picture = Path.Combine(f.Spine.Root, "deadShare.jpg");
        File.WriteAllBytes(picture, [1, 2, 3]);
        string opened = null;
        var previous = FolderOpener.Open;
        // Recording the folder instead of opening it keeps the test from launching a file manager;
        // the finally block must restore the static delegate.
        FolderOpener.Open = folder => opened = folder;
        try
        {
            var sharing = f.GameManagerObject.AddComponent<GeneralSharing>();
            sharing.OnShareTextWithImage(picture, "Down I go", "https://example.test");
            // The sheet is looked up only after a few frames, since sharing does not promise it
            // within the call.
            f.Spine.Host.RunFrames(3);
            var sheet = HostWindows.Canvas.GetComponentInChildren<HostShareSheet>();
            sheet.CopyText();
            sheet.OpenFolder();
            Assert.Equal("Down I go\n https://example.test", Clipboard.LastText);
            Assert.Equal(GeneralSharing.SharesFolder, opened);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(sharing.LastPicture));
        }
        finally
        {
            FolderOpener.Open = previous;
        }
    }

    [Theory]
    [InlineData(1, "UnLock Level", true)]
    [InlineData(4, "AddDamege", true)]
    [InlineData(6, "AddChip", false)]
    [InlineData(7, "AddItem", false)]
    public void CheatTypesShowTheirBoard(int type, string title, bool single)
    {
        using var f = new ServicesFixture();
        var cheat = MakeCheat();
        cheat.CheatTypes(type);
        Assert.Equal(single, cheat.boardSingle.ActiveSelf);
        Assert.Equal(!single, cheat.boardDouble.ActiveSelf);
        // The title and number are read from the single board's fields even for types 6 and 7,
        // where the double board is the visible one.
        Assert.Equal(title, cheat.tNameSingle.Text);
        Assert.Equal("1", cheat.tNumSingle.Text);
    }

    [Fact]
    public void OtherCheatTypesAndBadNumbersAreReportedNotRun()
    {
        using var f = new ServicesFixture();
        var cheat = MakeCheat();
        cheat.CheatTypes(10);
        Assert.True(cheat.heyzapWindow.ActiveSelf);
        cheat.CheatTypes(11);
        Assert.True(f.Spine.Has("error ,try again"));

        cheat.CheatTypes(2);
        cheat.tNumSingle.Text = "12abc";
        // "12abc" is refused as a whole rather than read as 12, and the step button then leaves
        // the text as typed.
        Assert.False(cheat.OkBtnClick());
        Assert.Contains("not a whole number", cheat.errorText.Text);
        cheat.RefreshNumBtn(-5);
        Assert.Equal("12abc", cheat.tNumSingle.Text);
        cheat.tNumSingle.Text = "3";
        cheat.RefreshNumBtn(-5);
        // 3 - 5 would be -2, but the step stops at 0.
        Assert.Equal("0", cheat.tNumSingle.Text);
    }

    private static UICheat MakeCheat()
    {
        var go = new GameObject("cheat");
        // The object stays inactive until the fields are wired, so the panel never becomes active
        // with missing references.
        go.SetActive(false);
        var cheat = go.AddComponent<UICheat>();
        GameObject Board(string n) => new GameObject(n, go.Transform);
        InputField Field(GameObject board) => new GameObject("f", board.Transform).AddComponent<InputField>();
        TextLabel Label(GameObject board) => new GameObject("l", board.Transform).AddComponent<TextLabel>();
        cheat.boardSingle = Board("single");
        cheat.boardDouble = Board("double");
        cheat.boardTasks = Board("tasks");
        cheat.boardBuff = Board("buff");
        cheat.heyzapWindow = Board("ads");
        cheat.tNameSingle = Label(cheat.boardSingle);
        cheat.tNumSingle = Field(cheat.boardSingle);
        cheat.tNameDouble = Label(cheat.boardDouble);
        cheat.tItemId = Field(cheat.boardDouble);
        cheat.tNumDouble = Field(cheat.boardDouble);
        cheat.errorText = Label(go);
        go.SetActive(true);
        return cheat;
    }
}

/*
 * Runs PlayerManager against a real directory to check how a profile moves between the local
 * document and the cloud document. The constructor installs the host and the cloud store but
 * leaves the folder unchosen, so each test decides whether and when a cloud exists. Tests then
 * open the player, switch the cloud on or raise events, run frames so the asynchronous steps
 * finish, and read the recorded events and the files.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Cloud;

/// <summary>The profile manager with the cloud folder as its cloud store.</summary>
public sealed class CloudProfileTests : IDisposable
{
    private readonly PlayerFixture _f;
    private readonly string _folder;

    /// <summary>
    /// PlayerFixture comes first because the message system is attached to its runtime. The store
    /// is set before a test opens the player.
    /// </summary>
    public CloudProfileTests()
    {
        _f = new PlayerFixture();
        HostMessageSystem.Ensure(_f.Log.Runtime);
        Host = DesktopHost.Install();
        PlayerManager.CloudStore = new CloudProfileStore();
        _folder = Directory.CreateDirectory(Path.Combine(DataFolders.Persistent, "..", "synced")).FullName;
    }

    private DesktopHost Host { get; }

    private string CloudDoc => Path.Combine(_folder, PlayerManager.DocFileName);

    /// <summary>
    /// HostBridge is static, so it is reset here to keep this test's host from reaching the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        HostBridge.Reset();
    }

    [Fact]
    public void SwitchingOnWithoutACloudDocumentUploadsTheLiveProfile()
    {
        Host.Cloud.ChooseFolder(_folder);
        var player = _f.Open();
        // The coin count is changed first, so the upload has to carry the live profile and not a
        // fresh one.
        player.ChangeCoin(25);
        var enabled = _f.Listen(EventNames.CloudEnabled);
        player.EnableCloud();
        _f.Host.RunFrames(5);

        Assert.Equal(["EventArgs1Int(5)"], enabled);
        Assert.True(player.Cloud);
        var uploaded = AccountIOHandler.DeserializeFromFile(CloudDoc) as Account4;
        Assert.Equal(player.Account.coin, uploaded.coin);
        Assert.Equal(1, PlayerPrefs.GetInt(GameConstant.Cloud, 0));
    }

    [Fact]
    public void CloudDocumentIsAskedAboutThenTakenWhenChosen()
    {
        var cloudAccount = new Account4 { coin = 777 };
        Assert.True(AccountIOHandler.SerializeToFile(cloudAccount, CloudDoc));
        Host.Cloud.ChooseFolder(_folder);
        var player = _f.Open();
        var downloads = _f.Listen(EventNames.CloudDownload);
        // An existing cloud document is not taken at once: -1 is raised and the manager waits.
        // Raising the same event with 1 is the answer that accepts it.
        player.EnableCloud();
        _f.Host.RunFrames(3);
        Assert.Equal(["EventArgs1Int(-1)"], downloads);

        _f.Raise(EventNames.CloudDownload, new EventArgs1Int(1));
        _f.Host.RunFrames(3);
        // The last entry is read because the listener also records the 1 that the test raised
        // itself.
        Assert.Equal("EventArgs1Int(4)", downloads[^1]);
        Assert.True(player.Cloud);
        Assert.Equal(777, player.Account.coin);
    }

    [Fact]
    public void CloudDocumentThatIsNotAProfileIsRefused()
    {
        // The file is valid JSON but holds no account, so the download ends with 3 while the cloud
        // stays off and the coins are kept.
        File.WriteAllText(CloudDoc, "{\"hello\": \"not a profile\"}");
        Host.Cloud.ChooseFolder(_folder);
        var player = _f.Open();
        player.ChangeCoin(40);
        int coin = player.Account.coin;
        var downloads = _f.Listen(EventNames.CloudDownload);
        _f.Raise(EventNames.CloudDownload, new EventArgs1Int(1));
        _f.Host.RunFrames(3);

        Assert.Equal(["EventArgs1Int(1)", "EventArgs1Int(3)"], downloads);
        Assert.False(player.Cloud);
        Assert.Equal(coin, player.Account.coin);
    }

    [Fact]
    public void StartWithTheCloudOnButNoFolderFallsBackToTheLocalProfileAfterTheTimeOut()
    {
        Assert.True(AccountIOHandler.SerializeToFile(new Account4 { coin = 55 }, _f.DocPath));
        // The stored setting asks for the cloud, but no folder can answer. After 200 frames, about
        // 6.7 seconds, there is still no account. By 310 frames the ten-second limit has passed
        // and the local document is loaded.
        PlayerPrefs.SetInt(GameConstant.Cloud, 1);
        var player = _f.Open();
        _f.Host.RunFrames(200);
        Assert.Null(player.Account);
        _f.Host.RunFrames(110);
        Assert.Equal(55, player.Account?.coin);
    }

    [Fact]
    public void ConflictCopyInTheFolderIsReportedOnceTheCloudIsOn()
    {
        Host.Cloud.ChooseFolder(_folder);
        var player = _f.Open();
        player.EnableCloud();
        _f.Host.RunFrames(5);
        Assert.True(player.Cloud);
        var conflicts = _f.Listen(EventNames.CloudConflict);
        File.WriteAllBytes(Path.Combine(_folder, "account (Bo's conflicted copy).sav"), [1]);
        // Thirty frames make a second, so this covers one whole query interval plus five spare
        // frames.
        _f.Host.RunFrames((int)(PlayerManager.CloudQueryInterval * 30) + 5);
        Assert.Single(conflicts);
    }

    [Fact]
    public void ChoosingNoFolderWhileTheCloudIsOnReturnsTheProfileToTheLocalDocument()
    {
        var player = _f.Open();
        var window = ServicesSceneParts.OpenCloudFolderChooser();
        Assert.False(window.Use("not/absolute"));
        Assert.True(window.Use(_folder));
        player.EnableCloud();
        _f.Host.RunFrames(5);
        Assert.True(player.Cloud);
        // This change is made while the cloud is on, so the final check shows that leaving the
        // cloud writes the current profile to the local document.
        player.ChangeCoin(9);
        _f.Host.RunFrames(2);

        ServicesSceneParts.OpenCloudFolderChooser().NoFolder();
        Assert.False(player.Cloud);
        Assert.False(CloudFileManager.Instance.CloudEnabled());
        Assert.Equal(player.Account.coin, (AccountIOHandler.DeserializeFromFile(_f.DocPath) as Account4)?.coin);
    }
}

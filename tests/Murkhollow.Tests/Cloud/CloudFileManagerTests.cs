/*
 * Checks how CloudFileManager matches host replies to the operations it has pending, and what its
 * file calls return with and without a chosen folder. Some tests hand it replies as JSON text
 * built by the Signal helper, so no folder is needed. Others choose a real directory under the
 * fixture's root and let the installed host answer. Completion arrives through callbacks, so a
 * test starts an operation, then delivers a reply or runs frames, and looks at what the callback
 * recorded. ServicesFixture has to exist before CloudFileManager.Instance is read.
 */
using System.Text.Json;
using Murkhollow.Engine;
using Murkhollow.Tests.Services;

namespace Murkhollow.Tests.Cloud;

public class CloudFileManagerTests
{
    private const string Doc = "account.sav";

    [Fact]
    public void ReplyWithNoPendingOperationDoesNothing()
    {
        using var f = new ServicesFixture();
        var files = CloudFileManager.Instance;
        var got = new List<bool>();
        // The first reply names another document and the second has the cloud flag off. Neither
        // matches this write, so its callback stays silent and the write remains pending.
        files.WriteFile(Doc, true, [1], 1, (ok, _) => got.Add(ok), 10);
        f.Reply(CloudFileManager.ObjectName, "onWriteFile", Signal("onWriteFile", "other.sav", true));
        f.Reply(CloudFileManager.ObjectName, "onWriteFile", Signal("onWriteFile", Doc, false));
        Assert.Empty(got);
        Assert.Equal(1, files.PendingCount);
    }

    [Fact]
    public void TwoWritesOfTheSameDocumentCompleteNewestFirstOnePerReply()
    {
        using var f = new ServicesFixture();
        var files = CloudFileManager.Instance;
        var order = new List<string>();
        files.WriteFile(Doc, true, [1], 1, (ok, _) => order.Add("first " + ok), 10);
        files.WriteFile(Doc, true, [2], 1, (ok, _) => order.Add("second " + ok), 10);
        // One successful reply settles one write even though two are waiting for the same
        // document, and the later one is taken first. The test runs the frame itself before it
        // reads the order.
        HostBridge.SendMessage(CloudFileManager.ObjectName, "onWriteFile", Signal("onWriteFile", Doc, true));
        f.Spine.Host.RunFrame();
        Assert.Equal(["second True"], order);
        // This reply carries result false and error 9, so the remaining first write completes with
        // ok false.
        f.Reply(CloudFileManager.ObjectName, "onWriteFile", Signal("onWriteFile", Doc, true, false, 9));
        Assert.Equal(["second True", "first False"], order);
    }

    [Fact]
    public void OperationTimesOutOnceAfterTenSecondsOfFrames()
    {
        using var f = new ServicesFixture();
        var files = CloudFileManager.Instance;
        var got = new List<CloudFileManager.Error>();
        files.DownloadFile(Doc, (ok, e) => got.Add(e), 10);
        // At 30 frames a second, 295 frames is about 9.8 seconds, just short of the limit, and ten
        // more pass it. The last 300 frames show that a timed-out operation is gone and cannot
        // report again.
        f.Spine.Host.RunFrames(295);
        Assert.Empty(got);
        f.Spine.Host.RunFrames(10);
        Assert.Equal([CloudFileManager.Error.TimeOut], got);
        f.Spine.Host.RunFrames(300);
        Assert.Single(got);
    }

    /// <summary>
    /// The rows cover text that is not JSON, JSON that is not an object, an unknown operation, an
    /// operation other than the onWriteFile it is delivered to, a missing operation with error 77,
    /// and an empty reply. All must leave the write pending.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"operation\":\"onExplode\",\"document\":\"account.sav\",\"cloud\":true,\"result\":true,\"error\":0}")]
    [InlineData("{\"operation\":\"onRemoveFile\",\"document\":\"account.sav\",\"cloud\":true,\"result\":true,\"error\":0}")]
    [InlineData("{\"document\":\"account.sav\",\"cloud\":true,\"result\":true,\"error\":77}")]
    [InlineData("")]
    public void RepliesThatAreNotSignalsAreRefused(string reply)
    {
        using var f = new ServicesFixture();
        var files = CloudFileManager.Instance;
        var got = new List<bool>();
        files.WriteFile(Doc, true, [1], 1, (ok, _) => got.Add(ok), 10);
        f.Reply(CloudFileManager.ObjectName, "onWriteFile", reply);
        Assert.Empty(got);
        Assert.Equal(1, files.PendingCount);
        Assert.True(f.Spine.Has("refused"));
    }

    [Fact]
    public void WithoutAFolderTheEntryPointsAreAbsent()
    {
        using var f = new ServicesFixture();
        var files = CloudFileManager.Instance;
        // With no folder chosen the calls answer with false, -1 or null instead of throwing, so
        // callers can tell "no cloud" from an empty file, whose size would be 0.
        Assert.False(files.CloudEnabled());
        Assert.False(files.FileExists(Doc, true));
        Assert.Equal(-1, files.GetFileSize(Doc, true));
        Assert.Equal(-1, files.ReadFile(Doc, true, new byte[4]));
        Assert.Null(files.GetFileStatus());
    }

    [Fact]
    public void FolderPluginWritesReadsAndReportsConflictCopies()
    {
        using var f = new ServicesFixture();
        string folder = Directory.CreateDirectory(Path.Combine(f.Spine.Root, "synced")).FullName;
        Assert.False(f.Host.Cloud.ChooseFolder("relative/folder"));
        Assert.True(f.Host.Cloud.ChooseFolder(folder));
        var files = CloudFileManager.Instance;
        Assert.True(files.CloudEnabled());

        var got = new List<bool>();
        // The length argument is 3 for a four-byte array, so 5, 6, 7 is stored and the 8 is
        // dropped. The second write then moves that content to the .bak file.
        files.WriteFile(Doc, true, [5, 6, 7, 8], 3, (ok, _) => got.Add(ok), 10);
        files.WriteFile(Doc, true, [9, 9], 2, (ok, _) => got.Add(ok), 10);
        f.Spine.Host.RunFrame();
        Assert.Equal([true, true], got);
        Assert.Equal([9, 9], File.ReadAllBytes(Path.Combine(folder, Doc)));
        Assert.Equal([5, 6, 7], File.ReadAllBytes(Path.Combine(folder, Doc + ".bak")));
        var buffer = new byte[8];
        // The result is the number of bytes read, 2, and not the buffer's length of 8.
        Assert.Equal(2, files.ReadFile(Doc, true, buffer));

        // A single entry comes back although the .bak file lies in the same folder, so backups are
        // not listed as documents.
        var status = Assert.Single(files.GetFileStatus());
        Assert.Equal(Doc, status.FSName);
        Assert.Equal(2, status.FSSize);
        Assert.False(status.Conflict);
        File.WriteAllBytes(Path.Combine(folder, "account (Ada's conflicted copy 2026-05-01).sav"), [1]);
        Assert.True(Assert.Single(files.GetFileStatus()).Conflict);
        // The first copy is deleted so that the second naming pattern has to raise the conflict
        // flag by itself.
        File.Delete(Path.Combine(folder, "account (Ada's conflicted copy 2026-05-01).sav"));
        File.WriteAllBytes(Path.Combine(folder, "account.sync-conflict-20260501-101010-ABCDEFG.sav"), [1]);
        Assert.True(Assert.Single(files.GetFileStatus()).Conflict);

        // A document name with a folder part never leaves the chosen folder.
        Assert.False(files.FileExists("../" + Doc, true));
    }

    [Fact]
    public void QueryReportsEveryInterval()
    {
        using var f = new ServicesFixture();
        string folder = Directory.CreateDirectory(Path.Combine(f.Spine.Root, "synced")).FullName;
        f.Host.Cloud.ChooseFolder(folder);
        var files = CloudFileManager.Instance;
        int reports = 0;
        files.RegisterQueryCallback(() => reports++);
        // The first report comes within two frames of starting. The next needs the full 2 seconds,
        // which is 60 frames, so 61 are run.
        files.StartQuery(Doc, 2f);
        f.Spine.Host.RunFrames(2);
        Assert.Equal(1, reports);
        f.Spine.Host.RunFrames(61);
        Assert.Equal(2, reports);
        files.StopQuery();
        f.Spine.Host.RunFrames(120);
        Assert.Equal(2, reports);
    }

    /// <summary>
    /// Builds the reply text with the manager's own JsonOptions, so a change to those options
    /// reaches the tests too. The defaults describe a success, and a failure is asked for with
    /// result and error.
    /// </summary>
    private static string Signal(string operation, string document, bool cloud, bool result = true, int error = 0) =>
        JsonSerializer.Serialize(new CloudFileManager.OperationSignal
        {
            operation = operation,
            document = document,
            cloud = cloud,
            result = result,
            error = error,
        }, CloudFileManager.JsonOptions);
}

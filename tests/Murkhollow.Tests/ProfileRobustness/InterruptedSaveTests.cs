using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.ProfileRobustness;

/// <summary>A save cut short half way through its temporary file, by an error or by the process ending, costs nothing but that save.</summary>
[Collection(ProfileCollection.Name)]
public class InterruptedSaveTests
{
    /// <summary>Writes the first half of what it is given, makes it reach the disk, lets the test look, then fails.</summary>
    private sealed class HalfWrite : Stream
    {
        private readonly Stream _file;
        private readonly Action<byte[]> _atCut;

        public HalfWrite(Stream file, Action<byte[]> atCut)
        {
            _file = file;
            _atCut = atCut;
        }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var half = buffer[..(buffer.Length / 2)];
            _file.Write(half);
            _file.Flush();
            _atCut(half.ToArray());
            throw new IOException("no space left on the device");
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush() => _file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_save_cut_off_half_way_leaves_the_previous_profile_loadable()
    {
        using var scope = new ProfileScope();
        var account = new Account4 { coin = 1 };
        Assert.True(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        var previous = File.ReadAllBytes(scope.DocPath);

        // What the disk holds at the cut is what a killed process leaves behind: copy it away to load it later.
        string killed = Path.Combine(scope.Folder, "killed");
        Directory.CreateDirectory(killed);
        // The save holds its temporary file locked, so that one is taken from what reached it.
        DocumentFile.TempWriteSeam = file => new HalfWrite(file, half =>
        {
            foreach (var path in Directory.GetFiles(scope.Folder))
            {
                string copy = Path.Combine(killed, Path.GetFileName(path));
                if (path.EndsWith(DocumentFile.TempSuffix, StringComparison.Ordinal))
                {
                    Assert.Equal(half.Length, new FileInfo(path).Length);
                    File.WriteAllBytes(copy, half);
                }
                else
                {
                    File.Copy(path, copy);
                }
            }
        });
        account.coin = 2;
        try
        {
            Assert.False(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        }
        finally
        {
            DocumentFile.TempWriteSeam = null;
        }

        // The process died at the cut: a half-written temporary file beside the untouched document.
        Assert.Equal(new[] { "account.sav", "account.sav.tmp" }, Directory.GetFiles(killed).Select(Path.GetFileName).Order().ToArray());
        Assert.True(new FileInfo(Path.Combine(killed, "account.sav.tmp")).Length < previous.Length);
        Assert.Equal(1, AccountIOHandler.DeserializeFromFile(Path.Combine(killed, "account.sav")).coin);

        // The process lived on: the failure is reported, the document is untouched and nothing half-written stays.
        Assert.Contains(scope.Messages, m => m.StartsWith("[Err]error happened when creating file " + scope.DocPath + " : no space left", StringComparison.Ordinal));
        Assert.Equal(new[] { "account.sav" }, scope.Files);
        Assert.Equal(previous, File.ReadAllBytes(scope.DocPath));
        Assert.Equal(1, AccountIOHandler.DeserializeFromFile(scope.DocPath).coin);

        // The next save goes through as usual, over the temporary file a killed save left.
        Assert.True(AccountIOHandler.SerializeToFile(account, Path.Combine(killed, "account.sav")));
        Assert.Equal(2, AccountIOHandler.DeserializeFromFile(Path.Combine(killed, "account.sav")).coin);
        Assert.Equal(previous, File.ReadAllBytes(Path.Combine(killed, "account.sav.bak")));
        Assert.False(File.Exists(Path.Combine(killed, "account.sav.tmp")));
    }
}

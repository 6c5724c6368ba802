/*
 * Saves a large, an oversized and a small account in turn to one path, then compares the document
 * and its .bak byte for byte with freshly written ones.
 */
using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.ProfileRobustness;

/// <summary>Saves share one write buffer: each document must hold exactly its own account, whatever was saved before.</summary>
[Collection(ProfileCollection.Name)]
public class SaveBufferTests
{
    [Fact]
    public void Each_save_writes_exactly_its_own_document_after_larger_and_failed_ones()
    {
        using var scope = new ProfileScope();
        var big = ProfileSamples.Filled(4);
        var tooBig = new Account4();
        // The shard name alone is BufferSize characters, so no room is left for the rest of the
        // document.
        tooBig.AddShard(new string('x', AccountIOHandler.BufferSize), 1);
        var small = new Account4 { coin = 3 };

        Assert.True(AccountIOHandler.SerializeToFile(big, scope.DocPath));
        Assert.False(AccountIOHandler.SerializeToFile(tooBig, scope.DocPath));
        Assert.True(AccountIOHandler.SerializeToFile(small, scope.DocPath));

        Assert.Equal(AccountIOHandler.WriteDocument(small, AccountIOHandler.CurrentVersion), File.ReadAllBytes(scope.DocPath));
        // The failed save rotated nothing into .bak.
        Assert.Equal(AccountIOHandler.WriteDocument(big, AccountIOHandler.CurrentVersion), File.ReadAllBytes(scope.DocPath + ".bak"));
    }
}

using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.ProfileRobustness;

/// <summary>
/// Thousands of seeded mutations of a real document (bytes flipped, the end cut off, bytes inserted), of the whole
/// document and of the account inside it: the reader answers each with a usable profile or with none, never with an
/// exception, and a profile it does return can be shown, queried and saved again.
/// </summary>
[Collection(ProfileCollection.Name)]
public class MutatedDocumentTests
{
    private const int Rounds = 3000;

    private static byte[] Mutate(byte[] source, System.Random random)
    {
        var bytes = source.ToList();
        switch (random.Next(3))
        {
            case 0:
                for (int n = random.Next(1, 5); n > 0; n--)
                {
                    int at = random.Next(bytes.Count);
                    bytes[at] ^= (byte)random.Next(1, 256);
                }

                break;
            case 1:
                int keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                break;
            default:
                var insert = new byte[random.Next(1, 9)];
                random.NextBytes(insert);
                bytes.InsertRange(random.Next(bytes.Count + 1), insert);
                break;
        }

        return bytes.ToArray();
    }

    [Fact]
    public void Mutated_documents_give_a_usable_profile_or_none_and_never_throw()
    {
        // No log component: every refusal would otherwise write a line and its stack to the log file.
        var document = AccountIOHandler.WriteDocument(ProfileSamples.Filled(4), 101104);
        var inner = BadDocumentTests.Inner(document);
        var random = new System.Random(20261223);
        var buffer = new byte[AccountIOHandler.BufferSize];
        int loaded = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Mutations of the outer document mostly fall inside the account's bytes; mutating the account and wrapping
            // it again reaches every record of the inner graph.
            var bytes = round % 2 == 0 ? Mutate(document, random) : BadDocumentTests.Wrap(Mutate(inner, random));

            var account = AccountIOHandler.DeserializeFromMemory(bytes, bytes.Length);
            if (account == null)
            {
                continue;
            }

            loaded++;
            var live = Assert.IsType<Account4>(account);
            Assert.NotNull(AccountJson.Write(0, live));
            for (int floor = 0; floor < live.FloorCount; floor++)
            {
                live.FloorBuildTime(floor);
                live.CellUnlocked(floor, 0);
            }

            live.GetShardCount(Account.FirstShard);
            live.RecipeLevel("potion");
            Assert.True(AccountIOHandler.SerializeToMemory(live, buffer) > 0);
        }

        // Flips inside texts and numbers leave a readable profile; the mix must include some of those.
        Assert.InRange(loaded, 1, Rounds - 1);
    }
}

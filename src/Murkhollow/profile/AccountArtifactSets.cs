namespace Murkhollow;

/// <summary>The artifact set table as the account sees it when it checks which heroes are unlocked.</summary>
public interface IArtifactSetSource
{
    /// <summary>Number of artifact sets; ids run from 0.</summary>
    int ArtifactSetCount { get; }

    /// <summary>The set's data-table key.</summary>
    string ArtifactSetKey(int setId);

    /// <summary>The artifacts of the set: key = artifact key, val = the shards the artifact requires.</summary>
    IEnumerable<StrIntPair> ArtifactsOfSet(int setId);
}

/// <summary>The artifact set table of the loaded content.</summary>
internal sealed class TableArtifactSets : IArtifactSetSource
{
    public static readonly TableArtifactSets Instance = new TableArtifactSets();

    public static bool Available => DataManager.Instance != null;

    public int ArtifactSetCount => DataManager.Instance?.ArtifactSetCount ?? 0;

    public string ArtifactSetKey(int setId) => DataLookup.GetKey<ArtifactSetInfo>(setId);

    public IEnumerable<StrIntPair> ArtifactsOfSet(int setId)
    {
        var set = DataLookup.GetData<ArtifactSetInfo>(setId);
        if (set?.artifacts == null)
        {
            yield break;
        }

        foreach (var key in set.artifacts)
        {
            // An artifact the table lacks can never be completed.
            var artifact = DataLookup.GetDataByKey<ArtifactInfo>(key);
            yield return new StrIntPair(key, artifact?.shardRequired ?? int.MaxValue);
        }
    }
}

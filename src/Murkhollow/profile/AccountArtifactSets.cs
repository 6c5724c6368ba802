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

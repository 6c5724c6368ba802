namespace Murkhollow;

/// <summary>Third version of the profile: adds unlocked heroes (by artifact set), the selected hero and reached checkpoints.</summary>
[Serializable]
public class Account2 : Account1
{
    public List<string> _unlockedArtifactSet = new List<string>();
    public string _currentHeroOfArtifactSet;
    public List<string> _checkpoints = new List<string>();

    /// <summary>The artifact set table <see cref="VerifyHeroes()"/> checks against; null means the loaded content's table.</summary>
    public static IArtifactSetSource ArtifactSets { get; set; }

    public Account2()
    {
    }

    public Account2(Account source)
        : base(source)
    {
    }

    protected internal Account2(bool newProfile)
        : base(newProfile)
    {
    }

    public override void Copy(Account other)
    {
        base.Copy(other);
        if (other is Account2 next)
        {
            next._unlockedArtifactSet = _unlockedArtifactSet;
            next._currentHeroOfArtifactSet = _currentHeroOfArtifactSet;
            next._checkpoints = _checkpoints;
        }
    }

    internal override void RepairAfterLoad()
    {
        base.RepairAfterLoad();
        _unlockedArtifactSet ??= new List<string>();
        _checkpoints ??= new List<string>();
    }

    public override Account Upgrade()
    {
        // Documents written before checkpoints existed have none.
        _checkpoints ??= new List<string>();
        return new Account3(this).Upgrade();
    }

    /// <summary>Brings the unlocked hero sets in line with the artifacts and drops a selected hero that is no longer unlocked.</summary>
    public void VerifyHeroes() =>
        VerifyHeroes(ArtifactSets ?? (TableArtifactSets.Available ? TableArtifactSets.Instance : null));

    public void VerifyHeroes(IArtifactSetSource sets)
    {
        _unlockedArtifactSet ??= new List<string>();
        if (sets != null)
        {
            for (int id = 0; id < sets.ArtifactSetCount; id++)
            {
                string key = sets.ArtifactSetKey(id);
                if (IsSetComplete(sets.ArtifactsOfSet(id)))
                {
                    if (!_unlockedArtifactSet.Contains(key))
                    {
                        _unlockedArtifactSet.Add(key);
                    }
                }
                else
                {
                    _unlockedArtifactSet.Remove(key);
                }
            }
        }
        else
        {
            Log.Warn("no artifact set table to verify heroes against");
        }

        if (_currentHeroOfArtifactSet == null || !_unlockedArtifactSet.Contains(_currentHeroOfArtifactSet))
        {
            _currentHeroOfArtifactSet = string.Empty;
        }
    }

    private bool IsSetComplete(IEnumerable<StrIntPair> required)
    {
        if (required == null)
        {
            return false;
        }

        foreach (var artifact in required)
        {
            if (GetArtifactRecord(artifact.key) < artifact.val)
            {
                return false;
            }
        }

        return true;
    }
}

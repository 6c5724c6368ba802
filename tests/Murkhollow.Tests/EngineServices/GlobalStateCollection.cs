namespace Murkhollow.Tests.EngineServices;

/// <summary>Tests that move the data folders, the stored settings or the input facade run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Data folders and stored settings";
}

/// <summary>A scratch folder that the data folders point at for one test, removed afterwards.</summary>
public sealed class ScratchDataFolder : IDisposable
{
    public ScratchDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "murkhollow-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Murkhollow.Engine.DataFolders.UseRoot(Root);
        Murkhollow.Engine.PlayerPrefs.Reload();
    }

    public string Root { get; }

    public void Dispose()
    {
        Murkhollow.Engine.PlayerPrefs.Reload();
        Murkhollow.Engine.DataFolders.Reset();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

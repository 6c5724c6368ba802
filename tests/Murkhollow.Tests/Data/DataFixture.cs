/*
 * Supplies the data tests with repository paths and a loaded DataManager. DataFixture reads the
 * fixture tables, insists on a read without errors, attaches a manager to a new game object and
 * hands it the content. DataManager.Instance is shared, so a test must dispose its fixture before
 * another one is built.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Data;

/// <summary>Where the repository's files are, found from the test assembly's folder.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test output folder until a parent holds the solution file. Parent is
            // null above the drive root, which ends the loop and leads to the exception.
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Murkhollow.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string FixtureData => Path.Combine(Root, "tests", "Murkhollow.Tests", "Fixtures", "data");

    public static string Schemas => Path.Combine(Root, "content", "schemas");
}

/// <summary>A live data manager holding the small fixture tables, with the console captured.</summary>
public sealed class DataFixture : IDisposable
{
    private readonly GameObject _go;

    public DataFixture()
    {
        Log = new LogCapture();
        var errors = new List<DataError>();
        Content = DataJson.ReadFolder(RepoPaths.FixtureData, errors);
        Assert.Empty(errors);
        _go = new GameObject("data");
        Manager = _go.AddComponent<DataManager>();
        Manager.SetContent(Content);
        // Drops whatever was logged during set-up, so a test sees only messages from its own
        // calls.
        Log.Clear();
    }

    public LogCapture Log { get; }

    public DataContent Content { get; }

    public DataManager Manager { get; }

    /// <summary>
    /// Goes from key to id to record. An unknown key yields id -1, for which GetData answers null.
    /// </summary>
    public T Get<T>(string key) where T : DataInfo => Manager.GetData<T>(Manager.GetId<T>(key));

    public void Dispose()
    {
        // Destroying the object frees DataManager.Instance for the next fixture; a manager left
        // alive would keep the place.
        GameObject.DestroyImmediate(_go);
        Log.Dispose();
    }
}

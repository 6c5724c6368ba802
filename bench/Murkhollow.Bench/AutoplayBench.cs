using BenchmarkDotNet.Attributes;
using Murkhollow.Desktop;

namespace Murkhollow.Bench;

/// <summary>
/// Whole headless autoplay sessions of the desktop game: start-up (packing the content, the profile, the scenes)
/// and then the bot's runs. The difference between the two sizes is the cost of the runs themselves; the
/// summary of the last session is printed so the figures can be read per run, floor and tap.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class AutoplayBench
{
    private string _content;

    [Params(1, 100)]
    public int Runs { get; set; }

    /// <summary>"test": the small dungeon of the tests; "shipped": the game's own content folder.</summary>
    [Params("test", "shipped")]
    public string Content { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Murkhollow.slnx")))
        {
            dir = dir.Parent;
        }

        string root = dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        _content = Content == "test"
            ? Path.Combine(root, "tests", "Murkhollow.Tests", "Integration", "Content")
            : Path.Combine(root, "content");
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine("last summary: " + _last);

    private string _last = "";

    [Benchmark]
    public int Session()
    {
        var settings = new DesktopSettings
        {
            Headless = true,
            Autoplay = Runs,
            Seed = 1,
            ContentDir = _content,
            LogLevel = Log.Priority.Closed,
        };
        int code = AutoplayRunner.Run(settings, TextWriter.Null, TextWriter.Null, out var summary);
        _last = summary?.ToJson() ?? "none";
        return code;
    }
}

using System.Globalization;

namespace Murkhollow;

/// <summary>How a run ended.</summary>
public static class RunEndCause
{
    /// <summary>The hero died; <see cref="RunRecord.killerKind"/> and <see cref="RunRecord.killer"/> say to what.</summary>
    public const string Death = "death";

    /// <summary>The hero walked out of the dungeon alive.</summary>
    public const string Left = "left";
}

/// <summary>What killed a hero: a monster in battle, a card's effect, or nothing known.</summary>
public static class RunKillerKind
{
    public const string Monster = "monster";
    public const string Card = "card";
    public const string Unknown = "unknown";
}

/// <summary>One finished run, as the records screen shows it.</summary>
public sealed class RunRecord
{
    public string hero = "";
    public int suit;
    public string world = "";

    /// <summary>Floor numbers as the player sees them, from 1.</summary>
    public int startFloor;
    public int endFloor;
    public int kills;
    public int rooms;
    public int coins;
    public int shards;
    public bool task;
    public string cause = RunEndCause.Left;
    public string killerKind = "";
    public string killer = "";
    public double seconds;

    /// <summary>Local time the run ended, "yyyy-MM-ddTHH:mm:ss".</summary>
    public string date = "";
    public int seed;

    public DateTime Date => DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateTime.MinValue;

    public bool Died => cause == RunEndCause.Death;
}

/// <summary>Totals over every run ever recorded, also those dropped from the kept list.</summary>
public sealed class RunTotals
{
    public int runs;
    public int deaths;
    public long kills;
    public long rooms;
    public long coins;
    public long shards;
    public double seconds;
    public int bestFloor;
    public int bestKills;
    public int bestRooms;
    public int bestCoins;
    public Dictionary<string, int> causes = new(StringComparer.Ordinal);

    public void Add(RunRecord run)
    {
        runs++;
        kills += run.kills;
        rooms += run.rooms;
        coins += run.coins;
        shards += run.shards;
        seconds += Math.Max(0, run.seconds);
        if (!run.task)
        {
            bestFloor = Math.Max(bestFloor, run.endFloor);
            bestKills = Math.Max(bestKills, run.kills);
            bestRooms = Math.Max(bestRooms, run.rooms);
            bestCoins = Math.Max(bestCoins, run.coins);
        }

        if (run.Died)
        {
            deaths++;
            string key = RunHistory.CauseKey(run);
            causes.TryGetValue(key, out int n);
            causes[key] = n + 1;
        }
    }
}

/// <summary>The history file's content: the latest runs, oldest first, and the totals.</summary>
public sealed class HistoryDocument
{
    public int version = 1;
    public List<RunRecord> runs = new();
    public RunTotals totals = new();
}

/// <summary>
/// The run history beside the profile ("history.json"): every finished run is appended and written at once.
/// Only the latest <see cref="KeptRuns"/> runs are kept in full; the totals count every run.
/// </summary>
public sealed class RunHistory
{
    public const string FileName = "history.json";
    public const int KeptRuns = 200;

    private readonly string _path;
    private readonly HistoryDocument _doc;
    private readonly bool _writable;

    public RunHistory(string folder)
    {
        _path = Path.Combine(folder, FileName);
        var doc = RecordFile.Load<HistoryDocument>(_path);
        _writable = doc != null;
        _doc = doc ?? new HistoryDocument();
        _doc.runs ??= new List<RunRecord>();
        _doc.totals ??= new RunTotals();
        _doc.totals.causes ??= new Dictionary<string, int>(StringComparer.Ordinal);
        _doc.runs.RemoveAll(r => r == null);
    }

    /// <summary>The history of the live profile, once the records part has loaded it.</summary>
    public static RunHistory Current { get; set; }

    /// <summary>Raised after a run was added.</summary>
    public static event Action<RunRecord> RunAdded;

    public string FilePath => _path;

    public IReadOnlyList<RunRecord> Runs => _doc.runs;

    public RunTotals Totals => _doc.totals;

    /// <summary>The key deaths are counted under: the killer's kind and key ("monster:rat"), or "unknown".</summary>
    public static string CauseKey(RunRecord run) =>
        string.IsNullOrEmpty(run.killer) ? RunKillerKind.Unknown : run.killerKind + ":" + run.killer;

    /// <summary>The newest runs first, at most <paramref name="count"/>.</summary>
    public IEnumerable<RunRecord> Latest(int count) => Enumerable.Reverse(_doc.runs).Take(count);

    /// <summary>Death causes, most frequent first.</summary>
    public IEnumerable<KeyValuePair<string, int>> TopCauses(int count) =>
        _doc.totals.causes.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(count);

    /// <summary>Appends a run and writes the file; false when the file could not be written.</summary>
    public bool Add(RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        _doc.runs.Add(run);
        if (_doc.runs.Count > KeptRuns)
        {
            _doc.runs.RemoveRange(0, _doc.runs.Count - KeptRuns);
        }

        _doc.totals.Add(run);
        bool saved = Save();
        RunAdded?.Invoke(run);
        return saved;
    }

    public bool Save()
    {
        if (!_writable)
        {
            Log.Warn("the run history {0} was out of reach at start and is not written", _path);
            return false;
        }

        return RecordFile.Save(_path, _doc);
    }
}

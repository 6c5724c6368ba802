using System.Text.Json;

namespace Murkhollow;

/// <summary>What one autoplayed run came to, as the profile was told at its end.</summary>
public sealed class AutoplayRun
{
    /// <summary>The deepest floor reached, counted from 1.</summary>
    public int floor;
    public int kills;
    public int rooms;
    public int coins;

    /// <summary>"left", "floorCap", "stuck", or "death:" and what killed the hero.</summary>
    public string end = "";

    public int taps;
}

/// <summary>The figures of a whole autoplay session, written as one JSON object.</summary>
public sealed class AutoplaySummary
{
    public readonly List<AutoplayRun> runs = new();
    public int seed;
    public int runsAsked;
    public int exceptions;
    public int errors;
    public int frames;
    public int dialogs;

    /// <summary>Runs that were ended more than once (or never).</summary>
    public int repeatedEnds;

    public int Deaths => runs.Count(r => r.end.StartsWith(AutoplayBot.DeathPrefix, StringComparison.Ordinal));

    /// <summary>Counts of each way a run ended, in name order.</summary>
    public SortedDictionary<string, int> Ends(bool deaths)
    {
        var d = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in runs)
        {
            bool death = r.end.StartsWith(AutoplayBot.DeathPrefix, StringComparison.Ordinal);
            if (death != deaths)
            {
                continue;
            }

            string key = death ? r.end.Substring(AutoplayBot.DeathPrefix.Length) : r.end;
            d[key] = d.TryGetValue(key, out int n) ? n + 1 : 1;
        }

        return d;
    }

    /// <summary>The summary as one line of JSON; the same session always gives the same text.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("runs", runs.Count);
            w.WriteNumber("runsAsked", runsAsked);
            w.WriteStartArray("floors");
            foreach (var r in runs)
            {
                w.WriteNumberValue(r.floor);
            }

            w.WriteEndArray();
            w.WriteNumber("deepestFloor", runs.Count == 0 ? 0 : runs.Max(r => r.floor));
            w.WriteNumber("kills", runs.Sum(r => r.kills));
            w.WriteNumber("rooms", runs.Sum(r => r.rooms));
            w.WriteNumber("coins", runs.Sum(r => r.coins));
            w.WriteNumber("taps", runs.Sum(r => r.taps));
            w.WriteNumber("dialogs", dialogs);
            w.WriteNumber("deaths", Deaths);
            WriteCounts(w, "deathsByCause", Ends(true));
            WriteCounts(w, "otherEnds", Ends(false));
            w.WriteNumber("repeatedEnds", repeatedEnds);
            w.WriteNumber("exceptions", exceptions);
            w.WriteNumber("errors", errors);
            w.WriteNumber("frames", frames);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteCounts(Utf8JsonWriter w, string name, SortedDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in counts)
        {
            w.WriteNumber(k, v);
        }

        w.WriteEndObject();
    }
}

/*
 * Adds one JSON object per purchase to the end of a text file, stamped with the UTC time in
 * round-trip format. A failed write is logged and not passed on, so the caller carries on without
 * knowing.
 */
using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The test store's record of purchases: one JSON line each (time, product, result) in the persistent folder.</summary>
public static class PurchaseLedger
{
    public const string FileName = "purchases.jsonl";

    public static string FilePath => Path.Combine(DataFolders.Persistent, FileName);

    public static void Append(string product, string result)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = Clock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["product"] = product ?? string.Empty,
            ["result"] = result,
        });
        try
        {
            Directory.CreateDirectory(DataFolders.Persistent);
            // The serializer does not indent by default and escapes line breaks inside values, so
            // each record stays on one line.
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not record the purchase of {0}: {1}", product, ex.Message);
        }
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// A small JSON file kept beside the profile document (run history, compendium). Writes replace the file only once
/// the new text is completely on disk; a file that cannot be read is renamed ".broken-(time)" and the caller starts
/// from an empty record.
/// </summary>
internal static class RecordFile
{
    public const string BrokenSuffix = ".broken-";

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>The record in the file; a new one when there is no file, or when it is broken (then set aside).</summary>
    public static T Load<T>(string path) where T : class, new()
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return new T();
        }

        try
        {
            var bytes = DocumentFile.ReadAll(path);
            var value = JsonSerializer.Deserialize<T>(bytes, Options);
            if (value != null)
            {
                return value;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Out of reach for now, not broken: leave it where it is, and do not write over it this session.
            Log.Error("could not read {0} : {1}", path, ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException)
        {
            string aside = SetAside(path);
            Log.Error("the broken file {0} is kept as {1} and starts empty : {2}", path, aside ?? "(not moved)", ex.Message);
            return new T();
        }

        string moved = SetAside(path);
        Log.Error("the broken file {0} is kept as {1} and starts empty : {2}", path, moved ?? "(not moved)", "no record");
        return new T();
    }

    /// <summary>Writes the record; false (the old file untouched) on failure.</summary>
    public static bool Save<T>(string path, T value)
    {
        try
        {
            DocumentFile.WriteAtomic(path, JsonSerializer.SerializeToUtf8Bytes(value, Options));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("could not write {0} : {1}", path, ex.Message);
            return false;
        }
    }

    private static string SetAside(string path)
    {
        string stem = path + BrokenSuffix + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; File.Exists(target); n++)
        {
            target = stem + "-" + n;
        }

        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

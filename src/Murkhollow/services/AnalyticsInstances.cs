using System.Globalization;
using System.Text;
using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Base of one analytics service adapter; every operation does nothing here.</summary>
public class AnalyticeInstance
{
    public virtual void Init()
    {
    }

    public virtual void Destory()
    {
    }

    public virtual void SendEvent(string ent)
    {
    }

    public virtual void SendEvent(string ent, object param)
    {
    }

    public virtual void SendEvent(string ent, List<AnalyticeEventParam> parameters)
    {
    }
}

/// <summary>
/// The engine's own analytics: each event becomes one JSON line {"time", "name", "parameters"}
/// appended to analytics.jsonl in the persistent data folder.
/// </summary>
public class EngineAnalyticsInstance : AnalyticeInstance
{
    public const string FileName = "analytics.jsonl";
    public const string FailedWarning = "failed sending event {0} : {1}";

    /// <summary>Folder of the event file; the persistent data folder unless set.</summary>
    public static string Folder { get; set; }

    public static string FilePath => Path.Combine(Folder ?? DataFolders.Persistent, FileName);

    public override void SendEvent(string ent) => Write(ent, null);

    public override void SendEvent(string ent, object param) =>
        Write(ent, new List<AnalyticeEventParam> { new("value", param) });

    public override void SendEvent(string ent, List<AnalyticeEventParam> parameters) =>
        Write(ent, parameters ?? new List<AnalyticeEventParam>());

    /// <summary>One event as a line of JSON.</summary>
    public static string ToJsonLine(string ent, List<AnalyticeEventParam> parameters, DateTime time)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("name", ent);
            w.WriteStartObject("parameters");
            if (parameters != null)
            {
                foreach (var p in parameters)
                {
                    WriteValue(w, p.key ?? "", p.obj);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case null:
                w.WriteNull(key);
                break;
            case bool b:
                w.WriteBoolean(key, b);
                break;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f:
                w.WriteNumber(key, f);
                break;
            case double d:
                w.WriteNumber(key, d);
                break;
            case decimal m:
                w.WriteNumber(key, m);
                break;
            default:
                w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void Write(string ent, List<AnalyticeEventParam> parameters)
    {
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.AppendAllText(path, ToJsonLine(ent, parameters, Clock.Now) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn(FailedWarning, ent, ex.GetType().Name);
        }
    }
}

/// <summary>What an install-attribution kit offers; the platform plugs one in where such a service exists.</summary>
public interface IAttributionKit
{
    void SetUp(string devKey, string appId, bool debug, string callbackObject, string onData, string onError);

    void TrackEvent(string name, string value);

    void TrackRichEvent(string name, Dictionary<string, string> values);
}

/// <summary>
/// The attribution service. It stays off unless a developer key is set in the settings and a kit is plugged in;
/// the key is never written to the log.
/// </summary>
public class AppsflyerInstance : AnalyticeInstance
{
    public const string CallbackObject = "AppsFlyerTrackerCallbacks";
    public const string ConversionData = "didReceiveConversionData";
    public const string ConversionDataError = "didReceiveConversionDataWithError";

    private static bool __setUp;

    /// <summary>The platform's kit; none on the desktop.</summary>
    public static IAttributionKit Kit { get; set; }

    public static bool Active => __setUp && Kit != null;

    /// <summary>Sets the kit up once, when the settings carry its key; otherwise the service stays off.</summary>
    public static void SetUpKit()
    {
        var settings = GameSettings.Current;
        if (__setUp || Kit == null || !settings.AttributionEnabled)
        {
            return;
        }

        string appId = string.IsNullOrEmpty(settings.AttributionAppId) ? settings.StorePackageId : settings.AttributionAppId;
#if DEBUG
        const bool debug = true;
#else
        const bool debug = false;
#endif
        Kit.SetUp(settings.AttributionDevKey, appId, debug, CallbackObject, ConversionData, ConversionDataError);
        __setUp = true;
    }

    /// <summary>Forgets the set-up (tests, or a new kit).</summary>
    internal static void ResetKit()
    {
        __setUp = false;
        Kit = null;
    }

    public override void Init() => SetUpKit();

    public override void SendEvent(string ent)
    {
        if (Active)
        {
            Kit.TrackEvent(ent, "");
        }
    }

    public override void SendEvent(string ent, object param)
    {
        if (Active)
        {
            Kit.TrackEvent(ent, Convert.ToString(param, CultureInfo.InvariantCulture) ?? "");
        }
    }

    public override void SendEvent(string ent, List<AnalyticeEventParam> parameters)
    {
        if (!Active)
        {
            return;
        }

        var values = new Dictionary<string, string>();
        foreach (var p in parameters ?? new List<AnalyticeEventParam>())
        {
            values[p.key ?? ""] = Convert.ToString(p.obj, CultureInfo.InvariantCulture) ?? "";
        }

        Kit.TrackRichEvent(ent, values);
    }
}

using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>A text asset: JSON tables, ".asset" data, any text file of a bundle.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// How a bundle entry becomes an object of the kind a caller asks for. The common kinds are built in;
/// other layers add theirs with <see cref="Register{T}"/>.
/// </summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, Func<AssetSource, object>> __decoders = new()
    {
        [typeof(byte[])] = s => s.Bytes,
        [typeof(string)] = s => s.Text,
        [typeof(TextAsset)] = s => new TextAsset(s.Path, s.Bytes),
        [typeof(AudioClip)] = s => AudioClip.FromBytes(s.Path, s.Bytes),
        [typeof(Texture2D)] = s => Texture2D.FromBytes(s.Path, s.Bytes),
        [typeof(LocalizationTable)] = s => LocalizationTable.FromJson(s.Text, s.Path),
        [typeof(AssetBundleManifest)] = s => AssetBundleManifest.FromJson(s.Text),
        [typeof(Prefab)] = s => TemplateRegistry.Current.Resolve(s),
    };

    private static readonly object __lock = new();

    public static void Register<T>(Func<AssetSource, T> decode) where T : class
    {
        lock (__lock)
        {
            __decoders[typeof(T)] = s => decode(s);
        }
    }

    public static T Decode<T>(AssetSource source) where T : class
    {
        Func<AssetSource, object> decode;
        lock (__lock)
        {
            __decoders.TryGetValue(typeof(T), out decode);
        }

        if (decode == null)
        {
            Log.Error("no reader for assets of kind {0} ({1})", typeof(T).Name, source.Path);
            return null;
        }

        try
        {
            return decode(source) as T;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidDataException or ArgumentException)
        {
            Log.Error("asset {0} of bundle {1} can not be read as {2}: {3}", source.Path, source.Bundle, typeof(T).Name, ex.Message);
            return null;
        }
    }
}

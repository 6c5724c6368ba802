using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Murkhollow.Engine;

public enum AudioClipLoadType
{
    /// <summary>Stream clips longer than <see cref="AudioClip.StreamThreshold"/> seconds, decode the rest.</summary>
    Auto,
    DecompressOnLoad,
    Streaming,
}

/// <summary>
/// A sound in OGG Vorbis or WAV form. Its length and format are read from the file's header at once (no
/// device needed); the samples are decoded, or a stream opened, only when a source plays it on a real device.
/// </summary>
public sealed unsafe class AudioClip : IDisposable
{
    public const float StreamThreshold = 12f;

    private readonly byte[] _data;
    private readonly string _fileType;
    private Sound _sound;
    private bool _soundTried;
    private byte* _native;
    private bool _subscribed;

    private AudioClip(string name, byte[] data, string fileType, float length, int channels, int frequency, bool streaming)
    {
        Name = name;
        _data = data;
        _fileType = fileType;
        Length = length;
        Channels = channels;
        Frequency = frequency;
        IsStreaming = streaming;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Played from a music stream rather than a decoded buffer.</summary>
    public bool IsStreaming { get; }

    /// <summary>Reads a clip from encoded bytes; null (and a warning) if they are not OGG Vorbis or WAV.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes, AudioClipLoadType loadType = AudioClipLoadType.Auto)
    {
        if (bytes == null || bytes.Length < 12)
        {
            EngineConsole.LogWarning($"Audio clip {name} is empty.");
            return null;
        }

        bool ok;
        string type;
        int channels;
        int rate;
        double seconds;
        if (bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            type = ".wav";
            ok = ReadWav(bytes, out channels, out rate, out seconds);
        }
        else if (bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            type = ".ogg";
            ok = ReadOgg(bytes, out channels, out rate, out seconds);
        }
        else
        {
            type = null;
            ok = false;
            channels = rate = 0;
            seconds = 0;
        }

        if (!ok)
        {
            EngineConsole.LogWarning($"Audio clip {name} is not a readable OGG Vorbis or WAV file.");
            return null;
        }

        bool stream = loadType == AudioClipLoadType.Streaming || (loadType == AudioClipLoadType.Auto && seconds > StreamThreshold);
        return new AudioClip(name, bytes, type, (float)seconds, channels, rate, stream);
    }

    /// <summary>Reads a clip file; null (and a warning) if it cannot be read.</summary>
    public static AudioClip FromFile(string path, AudioClipLoadType loadType = AudioClipLoadType.Auto)
    {
        try
        {
            return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), loadType);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.LogWarning($"Audio clip {path} could not be read: {ex.Message}");
            return null;
        }
    }

    private static bool ReadWav(byte[] b, out int channels, out int rate, out double seconds)
    {
        channels = rate = 0;
        seconds = 0;
        int byteRate = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4, 4));
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0 || channels <= 0 || rate <= 0)
                {
                    return false;
                }

                long available = Math.Min(size, (long)b.Length - body);
                seconds = available / (double)byteRate;
                return true;
            }

            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }

        return false;
    }

    private static bool ReadOgg(byte[] b, out int channels, out int rate, out double seconds)
    {
        channels = rate = 0;
        seconds = 0;
        if (b.Length < 28)
        {
            return false;
        }

        // First page carries the Vorbis identification header.
        int head = 27 + b[26];
        if (head + 16 > b.Length || b[head] != 1 || !b.AsSpan(head + 1, 6).SequenceEqual("vorbis"u8))
        {
            return false;
        }

        channels = b[head + 11];
        rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(head + 12, 4));
        if (channels <= 0 || rate <= 0)
        {
            return false;
        }

        // The last page's granule position is the total number of sample frames.
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] == (byte)'O' && b.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6, 8));
                seconds = granule > 0 ? granule / (double)rate : 0;
                return true;
            }
        }

        return true;
    }

    /// <summary>The decoded sound, loaded once when the device is ready; id 0 otherwise.</summary>
    internal bool TryGetSound(out Sound sound)
    {
        sound = default;
        if (IsStreaming || !AudioDevice.Ready)
        {
            return false;
        }

        if (!_soundTried)
        {
            _soundTried = true;
            Subscribe();
            try
            {
                var wave = Raylib.LoadWaveFromMemory(_fileType, _data);
                if (wave.SampleCount > 0)
                {
                    _sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                }
            }
            catch (Exception ex)
            {
                EngineConsole.LogWarning($"Audio clip {Name} could not be decoded: {ex.Message}");
            }
        }

        sound = _sound;
        return sound.FrameCount > 0;
    }

    /// <summary>Opens a new music stream over the clip (each playing source needs its own).</summary>
    internal bool TryOpenMusic(out Music music)
    {
        music = default;
        if (!AudioDevice.Ready)
        {
            return false;
        }

        try
        {
            if (_native == null)
            {
                Subscribe();
                // The stream reads the encoded bytes while it plays, so they must not move.
                _native = (byte*)NativeMemory.Alloc((nuint)_data.Length);
                _data.AsSpan().CopyTo(new Span<byte>(_native, _data.Length));
            }

            fixed (byte* ext = System.Text.Encoding.ASCII.GetBytes(_fileType + "\0"))
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _native, _data.Length);
            }

            return music.FrameCount > 0;
        }
        catch (Exception ex)
        {
            EngineConsole.LogWarning($"Audio clip {Name} could not be streamed: {ex.Message}");
            return false;
        }
    }

    private void Subscribe()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            AudioDevice.Closing += ReleaseNative;
        }
    }

    private void ReleaseNative()
    {
        if (_sound.FrameCount > 0)
        {
            Raylib.UnloadSound(_sound);
        }

        _sound = default;
        _soundTried = false;
    }

    public void Dispose()
    {
        if (AudioDevice.IsOpen)
        {
            ReleaseNative();
        }

        if (_subscribed)
        {
            AudioDevice.Closing -= ReleaseNative;
            _subscribed = false;
        }

        if (_native != null)
        {
            NativeMemory.Free(_native);
            _native = null;
        }
    }

    public override string ToString() => Name;
}

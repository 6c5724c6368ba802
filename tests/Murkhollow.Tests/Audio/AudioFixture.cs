using System.Buffers.Binary;
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Audio;

/// <summary>
/// A fresh engine with a small "sound" bundle packed from a temporary content folder and loaded by a bundle
/// manager, so clips are found by name through the asset front end as in the game. Sounds are tiny WAV files
/// (the clip reader goes by the bytes, not the file's extension).
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    public const string Version = "1.1.104";

    public AudioFixture(IEnumerable<(string Path, float Seconds)> sounds)
    {
        Spine = new SpineFixture();
        string content = Path.Combine(Spine.Root, "content");
        foreach (var (path, seconds) in sounds)
        {
            string file = Path.Combine(content, "sound", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav(seconds));
        }

        var set = BundleBuilder.Pack(content, Version);
        string folder = BundleBuilder.Write(set, Path.Combine(Spine.Root, "built"));

        var go = new GameObject("AssetBundles");
        go.SetActive(false);
        Bundles = go.AddComponent<AssetBundles>();
        Bundles.Cache = new BundleCache(null);
        go.SetActive(true);
        Bundles.SetupFromFolder(folder, Version);
        Assert.True(Host.RunUntil(Bundles.IsInited, 30));
        bool loaded = false;
        Bundles.DownloadAssetBundle(AssetBundleConstants.Sound, (n, r, e) =>
        {
            loaded = r == BaseAssetBundlesManager.DownloadResult.Success;
            return BaseAssetBundlesManager.DefaultResponse(n, r, e);
        });
        Assert.True(Host.RunUntil(() => loaded, 30));
    }

    public SpineFixture Spine { get; }

    public HeadlessHost Host => Spine.Host;

    public AssetBundles Bundles { get; }

    /// <summary>An effect manager with <paramref name="voices"/> voices, built as the game builds it.</summary>
    public SfxManager Sfx(int voices)
    {
        var go = new GameObject("Sfx");
        go.SetActive(false);
        var sfx = go.AddComponent<SfxManager>();
        sfx._sfx = Enumerable.Range(0, voices).Select(i => new GameObject("Voice" + i, go.Transform).AddComponent<AudioSource>()).ToArray();
        go.SetActive(true);
        return sfx;
    }

    /// <summary>Background music on a looping source, fading out over 1 s and in over 1 s.</summary>
    public BackgroundMusic Music()
    {
        var go = new GameObject("Music");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        var bgm = go.AddComponent<BackgroundMusic>();
        bgm.audioSource = source;
        bgm.titleMusicName = "Title.ogg";
        bgm.homeMusicName = "Home.ogg";
        bgm.dungeonMusicName = "Deep.wav";
        bgm.fadeoutTime = AudioFadeCurve.Linear(1f, 1f, 0f);
        bgm.fadeinTime = AudioFadeCurve.Linear(1f, 0f, 1f);
        go.SetActive(true);
        return bgm;
    }

    /// <summary>A clip's file name without folder or extension, null for no clip.</summary>
    public static string Short(AudioClip clip) => clip == null ? null : Path.GetFileNameWithoutExtension(clip.Name);

    /// <summary>A mono 8 kHz 8-bit WAV of the given length.</summary>
    public static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        int samples = (int)(seconds * rate);
        var b = new byte[44 + samples];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + samples);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 8);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples);
        b.AsSpan(44).Fill(0x80);
        return b;
    }

    public void Dispose() => Spine.Dispose();
}

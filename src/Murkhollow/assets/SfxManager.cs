using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Plays short effects by name on a fixed set of voices taken in least-recently-used order: with n voices at most
/// n effects sound at once and a further one cuts the oldest. Clips come from the "sound" bundle on first use and
/// stay cached. Nothing plays while the game manager's sound switch is off.
/// </summary>
public class SfxManager : BehaviourEx
{
    public const string MissingClipMessage = "can not find sound effect {0}";

    private static SfxManager __inst;

    /// <summary>The voices (set before the object is activated).</summary>
    public AudioSource[] _sfx = Array.Empty<AudioSource>();

    private readonly Dictionary<string, AudioClip> _audioCache = new(StringComparer.Ordinal);
    private readonly List<AudioSourceInstance> _audioSourceInstances = new();

    public static SfxManager Instance => __inst;

    /// <summary>The voices, least recently used first.</summary>
    public IReadOnlyList<AudioSourceInstance> Voices => _audioSourceInstances;

    public int CachedClipCount => _audioCache.Count;

    /// <summary>One voice.</summary>
    public sealed class AudioSourceInstance
    {
        public AudioSource source;

        public AudioSourceInstance(AudioSource source) => this.source = source;
    }

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
        foreach (var voice in _audioSourceInstances)
        {
            if (voice.source != null && !voice.source.IsDestroyed)
            {
                voice.source.Stop();
                voice.source.Clip = null;
            }
        }

        // The clips belong to the bundle they were read from, which frees them when it is unloaded.
        _audioCache.Clear();
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _audioSourceInstances.Clear();
        foreach (var source in _sfx ?? Array.Empty<AudioSource>())
        {
            if (source != null)
            {
                _audioSourceInstances.Add(new AudioSourceInstance(source));
            }
        }
    }

    /// <summary>
    /// Plays an effect on the least recently used voice. A pausable effect freezes with the global audio pause;
    /// one that is not (menus, buttons) keeps sounding.
    /// </summary>
    public virtual void Play(string name, bool pausable)
    {
        if (!SoundOn() || _audioSourceInstances.Count == 0)
        {
            return;
        }

        var clip = GetAudioClip(name);
        if (clip == null)
        {
            return;
        }

        var voice = _audioSourceInstances[0];
        var source = voice.source;
        source.Stop();
        source.Clip = clip;
        source.IgnoreListenerPause = !pausable;
        source.Play();
        _audioSourceInstances.RemoveAt(0);
        _audioSourceInstances.Add(voice);
    }

    /// <summary>Plays an effect that keeps sounding through the global audio pause.</summary>
    public void Play(string name) => Play(name, false);

    public AudioClip GetAudioClip(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return _audioCache.TryGetValue(name, out var clip) ? clip : LoadAudioClip(name);
    }

    /// <summary>Reads the clip from the bundle and caches it; a missing clip is looked for again next time.</summary>
    public AudioClip LoadAudioClip(string name)
    {
        var clip = AssetBundleLoader.GetSfxClip(name);
        if (clip == null)
        {
            Log.Warn(MissingClipMessage, name);
            return null;
        }

        _audioCache[name] = clip;
        return clip;
    }

    /// <summary>The game manager's sound switch; without a live manager, the stored setting (on by default).</summary>
    public static bool SoundOn()
    {
        var gm = GameManager.Instance;
        return Singleton.IsAlive(gm) ? gm.IsSoundOn : PlayerPrefs.GetInt(GameConstant.Sound, 1) > 0;
    }
}

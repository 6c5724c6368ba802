using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The one music source of the game: switches between the title, home and dungeon pieces, fading the old one
/// out and the new one in along editable curves. A switch started while another runs takes over from the
/// volume the old one reached. Obeys the game manager's music switch.
/// </summary>
public class BackgroundMusic : BehaviourEx
{
    public const string MissingClipMessage = "can not find music {0}";

    /// <summary>Clip names in the "Music" folder of the "sound" bundle, with their extension.</summary>
    public string titleMusicName = "";

    public string homeMusicName = "";

    public string dungeonMusicName = "";

    /// <summary>Optional pieces per world, by world id; a world without one plays <see cref="dungeonMusicName"/>.</summary>
    public string[] dungeonMusicNames = Array.Empty<string>();

    public AudioSource audioSource;

    /// <summary>Time (seconds) to the factor of the old volume while the old piece fades out.</summary>
    public AudioFadeCurve fadeoutTime = AudioFadeCurve.Linear(1f, 1f, 0f);

    /// <summary>Time (seconds) to the volume while the new piece fades in.</summary>
    public AudioFadeCurve fadeinTime = AudioFadeCurve.Linear(1.5f, 0f, 1f);

    private Coroutine _switch;

    /// <summary>True while a music switch runs.</summary>
    public bool Switching => _switch != null;

    public virtual void PlayTitleMusic() => PlayMusic(titleMusicName);

    public virtual void PlayHomeMusic() => PlayMusic(homeMusicName);

    public virtual void PlayDungeonMusic() => PlayMusic(dungeonMusicName);

    /// <summary>The dungeon piece of a world when one is set for it, else the common dungeon piece.</summary>
    public virtual void PlayDungeonMusic(int world)
    {
        var names = dungeonMusicNames ?? Array.Empty<string>();
        bool own = world >= 0 && world < names.Length && !string.IsNullOrEmpty(names[world]);
        PlayMusic(own ? names[world] : dungeonMusicName);
    }

    /// <summary>Stops a running switch where it is and starts one to the named clip.</summary>
    public virtual void PlayMusic(string clipName)
    {
        if (_switch != null)
        {
            StopCoroutine(_switch);
            _switch = null;
        }

        var co = StartCoroutine(SwitchMusic(clipName));
        // A switch with nothing to fade out and no clip to play is over before it is remembered.
        _switch = co.IsDone ? null : co;
    }

    /// <summary>Pauses the music (the music switch turned off).</summary>
    public virtual void Stop() => audioSource?.Pause();

    /// <summary>Unpauses the music (the music switch turned on).</summary>
    public virtual void Resume() => audioSource?.UnPause();

    public override void Release()
    {
        if (_switch != null)
        {
            StopCoroutine(_switch);
            _switch = null;
        }

        base.Release();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (audioSource != null && !audioSource.IsDestroyed)
        {
            audioSource.Stop();
            audioSource.Clip = null;
        }
    }

    private IEnumerator SwitchMusic(string clipName)
    {
        var source = audioSource;
        if (source == null)
        {
            _switch = null;
            yield break;
        }

        if (source.Clip != null)
        {
            float v = source.Volume;
            float t = 0f;
            float outDuration = fadeoutTime?.Duration ?? 0f;
            while (t <= outDuration)
            {
                t += Engine.Time.DeltaTime;
                source.Volume = v * (fadeoutTime?.Evaluate(t) ?? 0f);
                yield return null;
            }
        }

        var clip = GetMusicClip(clipName);
        source.Stop();
        source.Clip = clip;
        if (clip == null)
        {
            _switch = null;
            yield break;
        }

        Log.Debug("music switches to {0} ({1:0.0} s)", clipName, clip.Length);
        source.Play();
        if (!MusicOn())
        {
            source.Pause();
        }

        float tin = 0f;
        float inDuration = fadeinTime?.Duration ?? 0f;
        while (tin <= inDuration)
        {
            tin += Engine.Time.DeltaTime;
            source.Volume = fadeinTime?.Evaluate(tin) ?? 1f;
            yield return null;
        }

        _switch = null;
    }

    /// <summary>The clip from the bundle (which keeps what it has read); null (logged) when missing.</summary>
    protected AudioClip GetMusicClip(string clipName)
    {
        if (string.IsNullOrEmpty(clipName))
        {
            return null;
        }

        var clip = AssetBundleLoader.GetMusicClip(clipName);
        if (clip == null)
        {
            Log.Warn(MissingClipMessage, clipName);
        }

        return clip;
    }

    /// <summary>The game manager's music switch; without a live manager, the stored setting (on by default).</summary>
    public static bool MusicOn()
    {
        var gm = GameManager.Instance;
        return Singleton.IsAlive(gm) ? gm.IsMusicOn : PlayerPrefs.GetInt(GameConstant.Music, 1) > 0;
    }
}

/*
 * Runs clip playback as a clock kept in fields, with an optional native voice following it. Play
 * resets the clock and tries to open a voice; Update advances the clock, decides when the clip
 * loops or ends, and pushes volume and pause state to the voice. One-shots carry their own
 * countdown and voice beside the main clip. When the device closes, the voices are dropped but the
 * clocks carry on, so game logic sees no difference.
 */
using Raylib_cs;

namespace Murkhollow.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Playback is tracked by the clip's length in unscaled time, so
/// <see cref="IsPlaying"/> behaves the same with or without a sound device; on a real device the sound is
/// played alongside. Hiding or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<OneShot> _oneShots = new();
    private AudioClip _clip;
    private bool _playing;
    private bool _paused;
    /// <summary>
    /// Position in clip seconds, advanced by Update and not read back from the device.
    /// </summary>
    private float _time;
    /// <summary>
    /// The default value means no native sound, and its methods then make no native calls, so
    /// callers need no check before Release.
    /// </summary>
    private Voice _voice;
    private bool _subscribed;

    public AudioClip Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }

            // Stops the old clip while it is still assigned and also cuts off running one-shots.
            // Assigning the same clip again returns earlier and leaves playback alone.
            Stop();
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    public bool IgnoreListenerVolume { get; set; }

    /// <summary>The clip is playing (not paused, not stopped), or a one-shot is still sounding.</summary>
    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            // Without a clip the upper limit is 0, so the position stays at 0.
            _time = Math.Clamp(value, 0f, _clip?.Length ?? 0f);
            if (_voice.IsMusic)
            {
                Raylib.SeekMusicStream(_voice.Music, _time);
            }
        }
    }

    private bool ListenerHeld => AudioListener.Pause && !IgnoreListenerPause;

    /// <summary>
    /// The source volume is clamped before the master volume scales it: 1.5 counts as 1, and 0.5
    /// under a master of 0.5 gives 0.25.
    /// </summary>
    private float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (IgnoreListenerVolume ? 1f : AudioListener.Volume);

    protected override void Awake()
    {
        if (PlayOnAwake && _clip != null)
        {
            Play();
        }
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            return;
        }

        // Frees only the main voice, where Stop would also end the one-shots. Without this a
        // second Play would lose the handle of the first voice and leak it.
        ReleaseVoice();
        _playing = true;
        _paused = false;
        _time = 0f;
        if (_clip.Length <= 0f)
        {
            // Nothing to hear, nothing to wait for.
            _playing = Loop;
        }

        StartVoice();
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        ReleaseVoice();
        foreach (var shot in _oneShots)
        {
            shot.Voice.Release();
        }

        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
            SyncVoice();
        }
    }

    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            SyncVoice();
        }
    }

    /// <summary>Plays a clip once over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || clip.Length <= 0f)
        {
            return;
        }

        // The countdown is kept even when no voice could be opened, so IsPlaying covers the
        // one-shot's length on a silent run too.
        var shot = new OneShot { Clip = clip, Remaining = clip.Length, Scale = volumeScale };
        if (!clip.IsStreaming && clip.TryGetSound(out var sound))
        {
            Subscribe();
            // An alias shares the clip's samples but has its own playback state, so overlapping
            // shots of one clip do not cut each other off.
            shot.Voice = Voice.ForSound(Raylib.LoadSoundAlias(sound));
            shot.Voice.Start(EffectiveVolume * volumeScale, Pitch);
        }

        _oneShots.Add(shot);
    }

    protected override void Update()
    {
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        bool held = ListenerHeld;
        // Clip seconds covered this frame: 0.02 s at pitch 2 moves the clock by 0.04. A listener
        // pause or a pitch of zero or less freezes it.
        float step = held ? 0f : dt * Math.Max(0f, Pitch);
        if (_playing && !_paused && _clip != null && step > 0f)
        {
            _time += step;
            if (_time >= _clip.Length)
            {
                if (Loop && _clip.Length > 0f)
                {
                    // Keeps the overshoot so loops do not drift: a 2 s clip reaching 2.03
                    // continues at 0.03.
                    _time %= _clip.Length;
                    if (_voice.IsSound)
                    {
                        // Decoded sounds do not loop by themselves.
                        Raylib.PlaySound(_voice.Sound);
                    }
                }
                else
                {
                    _playing = false;
                    _time = 0f;
                    ReleaseVoice();
                }
            }
        }

        // Walks backwards so that RemoveAt does not shift entries still to be visited. One-shots
        // ignore this source's own Pause and are held only by the listener's.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Remaining -= step;
            shot.Voice.Sync(held, EffectiveVolume * shot.Scale, Pitch);
            if (shot.Remaining <= 0f)
            {
                shot.Voice.Release();
                _oneShots.RemoveAt(i);
            }
        }

        // Run every frame because volume, mute and the listener settings are plain values that do
        // not notify the voice when they change.
        SyncVoice();
        if (_voice.IsMusic)
        {
            // raylib streams are refilled by hand; without this call in each frame the music would
            // run dry.
            Raylib.UpdateMusicStream(_voice.Music);
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        if (_subscribed)
        {
            AudioDevice.Closing -= OnDeviceClosing;
            _subscribed = false;
        }
    }

    private void StartVoice()
    {
        if (!_playing || _clip == null)
        {
            return;
        }

        if (_clip.IsStreaming)
        {
            if (_clip.TryOpenMusic(out var music))
            {
                Subscribe();
                // A stream repeats by itself, unlike a decoded sound, which Update restarts at the
                // wrap.
                music.Looping = Loop;
                _voice = Voice.ForMusic(music);
            }
        }
        else if (_clip.TryGetSound(out var sound))
        {
            Subscribe();
            _voice = Voice.ForSound(Raylib.LoadSoundAlias(sound));
        }

        if (_voice.Live)
        {
            _voice.Start(EffectiveVolume, Pitch);
            // Start begins unpaused, so this at once holds a voice that was started while the
            // listener is paused.
            SyncVoice();
        }
    }

    private void SyncVoice()
    {
        if (_voice.Live)
        {
            // Either reason holds the voice, so it resumes only when both the source and the
            // listener are unpaused.
            _voice.Sync(_paused || ListenerHeld, EffectiveVolume, Pitch);
        }
    }

    private void ReleaseVoice()
    {
        _voice.Release();
        _voice = default;
    }

    /// <summary>
    /// Subscribes at most once, so the single removal in OnDestroy is enough. The event is static
    /// and would otherwise keep a destroyed source reachable.
    /// </summary>
    private void Subscribe()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            AudioDevice.Closing += OnDeviceClosing;
        }
    }

    /// <summary>
    /// Called while the device is still open, the last point at which native handles can be freed.
    /// It leaves _playing, _time and the one-shot list untouched, so playback goes on silently.
    /// </summary>
    private void OnDeviceClosing()
    {
        ReleaseVoice();
        foreach (var shot in _oneShots)
        {
            shot.Voice.Release();
            shot.Voice = default;
        }
    }

    /// <summary>
    /// A class, not a struct, so that changes to Remaining and Voice made through a loop variable
    /// reach the entry in the list.
    /// </summary>
    private sealed class OneShot
    {
        public AudioClip Clip;
        public float Remaining;
        public float Scale;
        public Voice Voice;
    }

    /// <summary>A native sound alias or music stream, or nothing when silent.</summary>
    private struct Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsSound;
        public bool IsMusic;
        public bool Paused;

        public readonly bool Live => IsSound || IsMusic;

        /// <summary>
        /// An alias with no frames yields a voice that is not live, which the other methods skip.
        /// </summary>
        public static Voice ForSound(Sound s) => new() { Sound = s, IsSound = s.FrameCount > 0 };

        public static Voice ForMusic(Music m) => new() { Music = m, IsMusic = true };

        public void Start(float volume, float pitch)
        {
            if (IsSound)
            {
                Raylib.SetSoundVolume(Sound, volume);
                // The floor keeps a zero or negative pitch from reaching raylib.
                Raylib.SetSoundPitch(Sound, Math.Max(0.01f, pitch));
                Raylib.PlaySound(Sound);
            }
            else if (IsMusic)
            {
                Raylib.SetMusicVolume(Music, volume);
                Raylib.SetMusicPitch(Music, Math.Max(0.01f, pitch));
                Raylib.PlayMusicStream(Music);
            }

            Paused = false;
        }

        public void Sync(bool paused, float volume, float pitch)
        {
            if (!Live)
            {
                return;
            }

            // Calls pause or resume only when the state changes, since Sync runs every frame.
            // Paused remembers what the device was last told.
            if (paused != Paused)
            {
                Paused = paused;
                if (IsSound)
                {
                    if (paused)
                    {
                        Raylib.PauseSound(Sound);
                    }
                    else
                    {
                        Raylib.ResumeSound(Sound);
                    }
                }
                else if (paused)
                {
                    Raylib.PauseMusicStream(Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(Music);
                }
            }

            if (IsSound)
            {
                Raylib.SetSoundVolume(Sound, volume);
            }
            else
            {
                Raylib.SetMusicVolume(Music, volume);
            }
        }

        public void Release()
        {
            if (IsSound)
            {
                Raylib.StopSound(Sound);
                Raylib.UnloadSoundAlias(Sound);
            }
            else if (IsMusic)
            {
                Raylib.StopMusicStream(Music);
                Raylib.UnloadMusicStream(Music);
            }

            // Clearing the flags makes a second Release harmless, as when OnDisable and OnDestroy
            // both call Stop.
            IsSound = false;
            IsMusic = false;
        }
    }
}

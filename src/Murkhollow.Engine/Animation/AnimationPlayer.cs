namespace Murkhollow.Engine;

/// <summary>
/// Plays one named <see cref="AnimationClip"/> at a time on its object and children. Advances every frame
/// with scaled time (or unscaled with <see cref="IgnoreTimeScale"/>). A clip that is not looping stops at its end
/// with its final values applied, then <see cref="ClipEnded"/> is raised with its name.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private readonly List<GameObject> _targets = new();
    private AnimationClip _current;
    private float _time;

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string> ClipEnded;

    /// <summary>Raised with the clip's name each time a looping clip wraps round to its start.</summary>
    public event Action<string> ClipLooped;

    /// <summary>Clip played when the component starts and whenever it is shown again, if any.</summary>
    public string PlayAutomatically { get; set; }

    public bool IgnoreTimeScale { get; set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public string CurrentClip => _current?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => _time;

    public bool IsPlayingAny => _current != null;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public AnimationClip GetClip(string name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;

    public bool RemoveClip(string name)
    {
        if (_current?.Name == name)
        {
            _current = null;
        }

        return _clips.Remove(name);
    }

    public bool IsPlaying(string name) => _current != null && _current.Name == name;

    protected override void OnEnable()
    {
        // Shown again after its first frame: the automatic clip starts over.
        if (_started && !string.IsNullOrEmpty(PlayAutomatically))
        {
            Play(PlayAutomatically);
        }
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(PlayAutomatically) && _current == null)
        {
            Play(PlayAutomatically);
        }
    }

    /// <summary>Starts the clip from its beginning, stopping the one playing. False if there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            EngineConsole.LogWarning($"Animation clip {name} not found on {GameObject?.Name}.");
            return false;
        }

        _current = clip;
        _time = 0f;
        ResolveTargets(clip);
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            if (_targets[i] != null)
            {
                clip.Tracks[i].Begin(_targets[i]);
            }
        }

        ApplyAt(0f);
        if (clip.Length <= 0f && !clip.Loop)
        {
            Finish();
        }

        return true;
    }

    /// <summary>Stops whatever plays, leaving the values where they are; raises nothing.</summary>
    public void Stop() => _current = null;

    public void Stop(string name)
    {
        if (IsPlaying(name))
        {
            _current = null;
        }
    }

    /// <summary>Applies a clip's values at <paramref name="time"/> without playing it.</summary>
    public void Sample(string name, float time)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            return;
        }

        var playing = _current;
        float playTime = _time;
        _current = clip;
        ResolveTargets(clip);
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            if (_targets[i] != null)
            {
                clip.Tracks[i].Begin(_targets[i]);
            }
        }

        ApplyAt(time);
        _current = playing;
        _time = playTime;
        if (playing != null)
        {
            ResolveTargets(playing);
        }
    }

    protected override void Update()
    {
        var t = EngineRuntime.Current.Time;
        Advance(IgnoreTimeScale ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Moves the current clip on by <paramref name="dt"/> seconds (times <see cref="Speed"/>).</summary>
    public void Advance(float dt)
    {
        if (_current == null)
        {
            return;
        }

        float length = _current.Length;
        _time += dt * Speed;
        if (_current.Loop)
        {
            bool wrapped = length > 0f && _time >= length;
            if (length > 0f)
            {
                _time %= length;
            }

            ApplyAt(_time);
            if (wrapped)
            {
                ClipLooped?.Invoke(_current.Name);
            }

            return;
        }

        if (_time >= length)
        {
            Finish();
            return;
        }

        ApplyAt(_time);
    }

    private void Finish()
    {
        var clip = _current;
        _time = clip.Length;
        ApplyAt(_time);
        _current = null;
        ClipEnded?.Invoke(clip.Name);
    }

    private void ResolveTargets(AnimationClip clip)
    {
        _targets.Clear();
        foreach (var track in clip.Tracks)
        {
            _targets.Add(string.IsNullOrEmpty(track.Path) ? GameObject : Transform.Find(track.Path)?.GameObject);
        }
    }

    private void ApplyAt(float time)
    {
        var clip = _current;
        for (int i = 0; i < clip.Tracks.Count && i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target == null || target.IsDestroyed)
            {
                continue;
            }

            var track = clip.Tracks[i];
            track.Apply(target, Easing.Evaluate(track.Ease, track.Progress(time)));
        }
    }
}

namespace Murkhollow.Engine;

/// <summary>A state of an <see cref="Animator"/>: entering it plays <see cref="Clip"/> on the object's player.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public string Clip { get; set; }
}

/// <summary>
/// A move between states. It fires when all its conditions hold (bools equal to the wanted value, triggers set)
/// and, with <see cref="HasExitTime"/>, once the source state's clip has finished (or, looping, come round once).
/// A trigger is used up when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<(string Parameter, bool Value)> _bools = new();
    internal readonly List<string> _triggers = new();

    internal AnimatorTransition(string from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>Source state; null for any state.</summary>
    public string From { get; }

    public string To { get; }

    public bool HasExitTime { get; set; }

    public AnimatorTransition When(string boolParameter, bool value = true)
    {
        _bools.Add((boolParameter, value));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger)
    {
        _triggers.Add(trigger);
        return this;
    }

    public AnimatorTransition AfterClip()
    {
        HasExitTime = true;
        return this;
    }
}

/// <summary>
/// Named states over an <see cref="AnimationPlayer"/> on the same object, moved between by transitions on
/// bool and trigger parameters. Evaluated once a frame; at most one transition fires per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private AnimationPlayer _player;
    private AnimatorState _current;
    private bool _clipFinished;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string> StateEntered;

    /// <summary>State entered when the component starts.</summary>
    public string DefaultState { get; set; }

    public string CurrentState => _current?.Name;

    public AnimationPlayer Player
    {
        get
        {
            if (_player == null && GameObject != null)
            {
                _player = GetComponent<AnimationPlayer>() ?? GameObject.AddComponent<AnimationPlayer>();
                _player.ClipEnded += OnClipEnded;
                _player.ClipLooped += OnClipEnded;
            }

            return _player;
        }
    }

    public AnimatorState AddState(string name, string clip = null)
    {
        var s = new AnimatorState(name, clip ?? name);
        _states[name] = s;
        DefaultState ??= name;
        return s;
    }

    /// <summary>Adds a transition; <paramref name="from"/> null or "*" means from any state.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(from == "*" ? null : from, to);
        _transitions.Add(t);
        return t;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters a state at once, replaying its clip.</summary>
    public bool Play(string state)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            EngineConsole.LogWarning($"Animator state {state} not found on {GameObject?.Name}.");
            return false;
        }

        _current = s;
        _clipFinished = false;
        var player = Player;
        if (s.Clip != null && player.GetClip(s.Clip) != null)
        {
            player.Play(s.Clip);
        }
        else
        {
            _clipFinished = true;
        }

        StateEntered?.Invoke(s.Name);
        return true;
    }

    protected override void Start()
    {
        if (_current == null && DefaultState != null)
        {
            Play(DefaultState);
        }
    }

    protected override void Update() => Evaluate();

    /// <summary>Fires the first transition whose conditions hold.</summary>
    public void Evaluate()
    {
        if (_current == null)
        {
            return;
        }

        foreach (var t in _transitions)
        {
            if (t.From != null && t.From != _current.Name)
            {
                continue;
            }

            if (t.From == null && t.To == _current.Name && t._triggers.Count == 0)
            {
                // An any-state transition on bools alone would re-enter its target every frame.
                continue;
            }

            if (t.HasExitTime && !_clipFinished)
            {
                continue;
            }

            bool ok = true;
            foreach (var (p, v) in t._bools)
            {
                ok &= GetBool(p) == v;
            }

            foreach (var trig in t._triggers)
            {
                ok &= _triggers.Contains(trig);
            }

            if (!ok)
            {
                continue;
            }

            foreach (var trig in t._triggers)
            {
                _triggers.Remove(trig);
            }

            Play(t.To);
            return;
        }
    }

    private void OnClipEnded(string clip)
    {
        if (_current != null && _current.Clip == clip)
        {
            _clipFinished = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_player != null)
        {
            _player.ClipEnded -= OnClipEnded;
            _player.ClipLooped -= OnClipEnded;
        }
    }
}

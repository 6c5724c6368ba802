namespace Murkhollow.Engine;

/// <summary>
/// A scripted component. The engine calls <see cref="Awake"/> once when the object is first active,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it is shown and hidden, <see cref="Start"/> before its first frame,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while active and enabled, and <see cref="OnDestroy"/> once.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _running;
    internal readonly List<Coroutine> _coroutines = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy && _awoken)
            {
                SetRunning(value);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _running;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeStart()
    {
        _started = true;
        Start();
    }

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && !_awoken)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (_enabled)
        {
            SetRunning(active);
        }
    }

    private void SetRunning(bool run)
    {
        if (_running == run)
        {
            return;
        }

        _running = run;
        if (run)
        {
            EngineRuntime.Current.AddRunning(this);
            OnEnable();
        }
        else
        {
            EngineRuntime.Current.RemoveRunning(this);
            // A hidden object's routines stop, as they would in any engine of this kind.
            StopAllCoroutines();
            OnDisable();
        }
    }

    internal override void DestroyNow(bool wasActive)
    {
        if (_running)
        {
            _running = false;
            EngineRuntime.Current.RemoveRunning(this);
            StopAllCoroutines();
            OnDisable();
        }

        if (_awoken)
        {
            OnDestroy();
        }

        base.DestroyNow(wasActive);
    }

    /// <summary>Starts a routine on this component; it is resumed on the main thread each frame.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        _coroutines.Add(co);
        EngineRuntime.Current.Coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine co)
    {
        if (co != null && co.Owner == this)
        {
            co.Stop();
            _coroutines.Remove(co);
        }
    }

    public void StopAllCoroutines()
    {
        foreach (var co in _coroutines)
        {
            co.Stop();
        }

        _coroutines.Clear();
    }
}

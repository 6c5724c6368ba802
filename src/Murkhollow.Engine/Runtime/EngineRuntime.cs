namespace Murkhollow.Engine;

/// <summary>
/// The engine loop shared by the window host and the headless host: scenes, components, routines and systems,
/// advanced one frame at a time on the main thread.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime __current;

    private readonly List<Behaviour> _running = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _runningDirty;

    public EngineRuntime()
    {
        Time = new EngineTime();
        Coroutines = new CoroutineScheduler(Time);
        __current = this;
        Scenes = new SceneManager();
    }

    /// <summary>The runtime of this process. A new runtime replaces the previous one (tests make one each).</summary>
    public static EngineRuntime Current => __current ?? new EngineRuntime();

    public static bool HasCurrent => __current != null;

    public EngineTime Time { get; }

    public SceneManager Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public int RunningBehaviourCount => _running.Count;

    /// <summary>True while a frame is being run (between the start of the update and the end of the frame).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised after the late updates, where a window host draws; headless hosts leave it empty.</summary>
    public event Action Render;

    /// <summary>Raised once the frame is over and the destroyed objects are gone.</summary>
    public event Action FrameEnded;

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Services that belong to this runtime (audio device, font cache, asset registry ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void AddRunning(Behaviour b)
    {
        _running.Add(b);
        if (!b._started)
        {
            _startQueue.Add(b);
        }
    }

    internal void RemoveRunning(Behaviour b)
    {
        int i = _running.IndexOf(b);
        if (i >= 0)
        {
            _running[i] = null;
            _runningDirty = true;
        }

        _startQueue.Remove(b);
    }

    internal void QueueDestroy(object target)
    {
        if (!_destroyQueue.Contains(target))
        {
            _destroyQueue.Add(target);
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        InFrame = true;
        Time.Advance(unscaledDelta);

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].PreUpdate(this);
        }

        Scenes.Tick();
        RunStarts();

        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _running[i];
            if (b != null && b._started)
            {
                try
                {
                    b.InvokeUpdate();
                }
                catch (Exception ex)
                {
                    EngineConsole.LogException(ex);
                }
            }
        }

        Coroutines.Tick(false);

        count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _running[i];
            if (b != null && b._started)
            {
                try
                {
                    b.InvokeLateUpdate();
                }
                catch (Exception ex)
                {
                    EngineConsole.LogException(ex);
                }
            }
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].PostUpdate(this);
        }

        Render?.Invoke();
        Coroutines.Tick(true);
        FlushDestroyed();
        Compact();
        InFrame = false;
        FrameEnded?.Invoke();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var b in batch)
            {
                if (!b._started && b._running && !b.IsDestroyed)
                {
                    Guard(b.InvokeStart);
                }
            }
        }
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            EngineConsole.LogException(ex);
        }
    }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go:
                        GameObject.DestroyImmediate(go);
                        break;
                    case Component c when !c.IsDestroyed && c.GameObject != null:
                        c.DestroyNow(c.GameObject.ActiveInHierarchy);
                        break;
                }
            }
        }
    }

    private void Compact()
    {
        if (_runningDirty)
        {
            _running.RemoveAll(b => b == null);
            _runningDirty = false;
        }
    }

    /// <summary>Destroys every scene and object; the runtime stays usable.</summary>
    public void Shutdown()
    {
        Scenes.DestroyEverything();
        FlushDestroyed();
        Coroutines.Clear();
        Compact();
        foreach (var s in _services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        _services.Clear();
    }
}

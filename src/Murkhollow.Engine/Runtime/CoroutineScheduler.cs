namespace Murkhollow.Engine;

/// <summary>Resumes routines once a frame, after the components' updates, and again at the end of the frame.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _active = new();
    private readonly List<Coroutine> _added = new();
    private readonly EngineTime _time;

    internal CoroutineScheduler(EngineTime time) => _time = time;

    public int Count => _active.Count + _added.Count;

    internal void Start(Coroutine co)
    {
        // The routine runs at once up to its first wait, as callers expect.
        if (co.Step(_time))
        {
            // Between frames the routine joins at once; during a frame it waits for the next one.
            if (EngineRuntime.Current.InFrame)
            {
                _added.Add(co);
            }
            else
            {
                _active.Add(co);
            }
        }
        else
        {
            co.Owner._coroutines.Remove(co);
        }
    }

    internal void Tick(bool endOfFrame)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            if (co.IsDone)
            {
                continue;
            }

            if (co._waitingEndOfFrame != endOfFrame)
            {
                continue;
            }

            if (!endOfFrame && !co.Ready(_time))
            {
                continue;
            }

            if (!co.Step(_time))
            {
                co.Owner._coroutines.Remove(co);
            }
        }

        _active.RemoveAll(c => c.IsDone);

        // Routines started during this frame wait for the next one (or its end, if that is what they asked for).
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    internal void Clear()
    {
        _active.Clear();
        _added.Clear();
    }
}

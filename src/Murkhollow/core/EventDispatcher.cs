namespace Murkhollow;

/// <summary>
/// Named events with prioritised handlers. <see cref="Call"/> runs the handlers from the lowest priority number up
/// and stops at the first that returns true; <see cref="CallInversely"/> walks the other way.
/// </summary>
public class EventDispatcher : BehaviourEx
{
    public const string InvokingRegisterWarning = "event {0} is invoking, can not register it now.";
    public const string InvokingUnregisterWarning = "event {0} is invoking, can not unregister it now.";
    public const string DuplicateHandlerError = "{0}:same action {1} has been registered.";

    /// <summary>One handler and its priority.</summary>
    public class EventRecord
    {
        public Func<EventArgs, bool> evt;
        public int priority;

        public EventRecord(Func<EventArgs, bool> evt, int priority)
        {
            this.evt = evt;
            this.priority = priority;
        }
    }

    /// <summary>The handlers of one name, ascending by priority, equal priorities in order of registration.</summary>
    public class EventRecordList
    {
        public readonly List<EventRecord> list = new();

        // How many walks of this list are under way; a handler may raise its own event again.
        private int _walks;

        /// <summary>True while the list is being walked.</summary>
        public bool Locked => _walks > 0;

        internal void Enter() => _walks++;

        internal void Leave() => _walks--;
    }

    private readonly Dictionary<string, EventRecordList> _events = new(StringComparer.Ordinal);

    /// <summary>Adds a handler; refused while the same name is being raised, or when the handler is already there.</summary>
    public void Register(string key, Func<EventArgs, bool> e, int priority)
    {
        if (!_events.TryGetValue(key, out var records))
        {
            records = new EventRecordList();
            _events.Add(key, records);
        }

        if (records.Locked)
        {
            Log.Warn(InvokingRegisterWarning, key);
            return;
        }

        var list = records.list;
        int index = 0;
        for (; index < list.Count; index++)
        {
            var r = list[index];
            if (r.evt == e)
            {
                Log.Error(DuplicateHandlerError, Describe(e), key);
                return;
            }

            if (r.priority > priority)
            {
                break;
            }
        }

        list.Insert(index, new EventRecord(e, priority));
    }

    /// <summary>Removes the first record of that name with the same handler (same method on the same object).</summary>
    public void Unregister(string key, Func<EventArgs, bool> e)
    {
        if (!_events.TryGetValue(key, out var records))
        {
            return;
        }

        if (records.Locked)
        {
            Log.Warn(InvokingUnregisterWarning, key);
            return;
        }

        var list = records.list;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].evt == e)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Registers each (name, handler, priority) of a component's handler table, in table order.</summary>
    public void RegisterAll(IEnumerable<(string Name, Func<EventArgs, bool> Handler, int Priority)> handlers)
    {
        foreach (var (name, handler, priority) in handlers)
        {
            Register(name, handler, priority);
        }
    }

    /// <summary>Unregisters each handler of a table given to <see cref="RegisterAll"/>; the priorities are not needed.</summary>
    public void UnregisterAll(IEnumerable<(string Name, Func<EventArgs, bool> Handler, int Priority)> handlers)
    {
        foreach (var (name, handler, _) in handlers)
        {
            Unregister(name, handler);
        }
    }

    /// <summary>Raises an event: lowest priority number first, until a handler returns true.</summary>
    public void Call(string key, EventArgs eargs)
    {
        if (!_events.TryGetValue(key, out var records))
        {
            return;
        }

        var list = records.list;
        records.Enter();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].evt(eargs))
                {
                    break;
                }
            }
        }
        finally
        {
            records.Leave();
        }
    }

    /// <summary>Raises an event from the end of the list: highest priority number, latest registration first.</summary>
    public void CallInversely(string key, EventArgs eargs)
    {
        if (!_events.TryGetValue(key, out var records))
        {
            return;
        }

        var list = records.list;
        records.Enter();
        try
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].evt(eargs))
                {
                    break;
                }
            }
        }
        finally
        {
            records.Leave();
        }
    }

    /// <summary>Number of handlers registered for a name (0 when it was never registered).</summary>
    public int HandlerCount(string key) => _events.TryGetValue(key, out var r) ? r.list.Count : 0;

    private static string Describe(Func<EventArgs, bool> e)
    {
        var m = e.Method;
        return m.DeclaringType == null ? m.Name : m.DeclaringType.Name + "." + m.Name;
    }
}

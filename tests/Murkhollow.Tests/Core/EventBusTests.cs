/*
 * Pins down the rules of GameEventDispatcher: the order handlers run in, how one of them stops an
 * event, when registrations are refused, and which dispatcher Instance returns. Setup adds a
 * dispatcher to a fresh SpineFixture, and most tests register small Listener objects that write
 * their names to a shared list, which then shows the order of the walk. Refusals are checked
 * through the messages the fixture collects and through HandlerCount. The last test guards the
 * EventNames constants instead.
 */
using System.Reflection;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests depend on that, as they
/// share the static dispatcher instance and read logged messages.
/// </summary>
[Collection("Log")]
public class EventBusTests
{
    private const string Evt = "Probe";

    /// <summary>
    /// Handle is an instance method on purpose: delegates to it are equal for the same object and
    /// differ between objects, which is what the duplicate checks rely on. Returning true claims
    /// the event.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _log;
        private readonly string _name;
        private readonly bool _stop;

        public Listener(List<string> log, string name, bool stop = false)
        {
            _log = log;
            _name = name;
            _stop = stop;
        }

        public bool Handle(EventArgs e)
        {
            _log.Add(_name);
            return _stop;
        }
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    private static (SpineFixture, GameEventDispatcher) Setup()
    {
        var f = new SpineFixture();
        return (f, f.Add<GameEventDispatcher>("Events"));
    }

    [Fact]
    public void Handlers_run_by_priority_forwards_and_backwards()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        // Lower numbers run first, so B at 100 comes before the others. A and C tie at 200 and
        // keep the order they were registered in. The inverse call is the exact mirror, ties
        // included.
        bus.Register(Evt, new Listener(log, "A").Handle, 200);
        bus.Register(Evt, new Listener(log, "B").Handle, 100);
        bus.Register(Evt, new Listener(log, "C").Handle, 200);

        bus.Call(Evt, new EventArgs());
        Assert.Equal(new[] { "B", "A", "C" }, log);
        log.Clear();
        bus.CallInversely(Evt, new EventArgs());
        Assert.Equal(new[] { "C", "A", "B" }, log);

        bus.Call("NeverRegistered", new EventArgs());
        Assert.Same(bus, GameEventDispatcher.Instance);
    }

    [Fact]
    public void First_handler_that_returns_true_stops_the_event()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        bus.Register(Evt, new Listener(log, "late").Handle, 200);
        // Registered second but run first because 100 is below 200. Its true result keeps "late"
        // from running.
        bus.Register(Evt, new Listener(log, "claim", stop: true).Handle, 100);
        bus.Call(Evt, new EventArgs1Int(3));
        Assert.Equal(new[] { "claim" }, log);
    }

    [Fact]
    public void Same_bound_method_registers_once_and_unregisters_to_none()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        var l = new Listener(log, "L");
        bus.Register(Evt, l.Handle, 200);
        // Each use of l.Handle makes a new delegate object, yet it equals the first by target and
        // method. The second registration is therefore refused with an error and the count stays
        // 1.
        bus.Register(Evt, l.Handle, 200);
        Assert.Equal(1, bus.HandlerCount(Evt));
        Assert.True(f.Has("[Err]Listener.Handle:same action Probe has been registered."));

        // Another object's handler is a different handler.
        bus.Register(Evt, new Listener(log, "M").Handle, 200);
        Assert.Equal(2, bus.HandlerCount(Evt));

        bus.Unregister(Evt, l.Handle);
        // Removing a handler that is already gone, or one under an unknown name, changes nothing
        // and does not throw.
        bus.Unregister(Evt, l.Handle);
        bus.Unregister("NeverRegistered", l.Handle);
        Assert.Equal(1, bus.HandlerCount(Evt));
        bus.Call(Evt, new EventArgs());
        Assert.Equal(new[] { "M" }, log);
    }

    [Fact]
    public void A_handler_table_registers_in_table_order_and_unregisters_whole()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        var a = new Listener(log, "A");
        var b = new Listener(log, "B");
        (string, Func<EventArgs, bool>, int)[] Table() => [(Evt, a.Handle, 200), (Evt, b.Handle, 200), ("Other", a.Handle, 100)];

        bus.RegisterAll(Table());
        bus.Call(Evt, new EventArgs());
        Assert.Equal(new[] { "A", "B" }, log);
        Assert.Equal(1, bus.HandlerCount("Other"));

        // Table builds new delegates on each call, so removal works by delegate equality and does
        // not need the array that was registered.
        bus.UnregisterAll(Table());
        Assert.Equal(0, bus.HandlerCount(Evt));
        Assert.Equal(0, bus.HandlerCount("Other"));

        // The flagged form registers a table once however often it is asked, and only clears the flag it set.
        bool registered = false;
        GameEventDispatcher.RegisterTable(ref registered, Table());
        GameEventDispatcher.RegisterTable(ref registered, Table());
        Assert.True(registered);
        Assert.Equal(2, bus.HandlerCount(Evt));
        // A second real attempt would have logged the duplicate error, so the missing message
        // shows that the flag stopped the call before it reached the list.
        Assert.False(f.Has("[Err]Listener.Handle:same action Probe has been registered."));
        GameEventDispatcher.UnregisterTable(ref registered, Table());
        Assert.False(registered);
        Assert.Equal(0, bus.HandlerCount(Evt));
    }

    [Fact]
    public void Changes_to_a_name_during_its_own_walk_are_refused_but_other_names_are_free()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        var extra = new Listener(log, "extra");
        // Runs inside the walk of Probe. Adding to or removing from Probe is refused with a
        // warning there, while "Other" is a separate list and accepts the handler.
        bool Handler(EventArgs e)
        {
            bus.Register(Evt, extra.Handle, 300);
            bus.Unregister(Evt, Handler);
            bus.Register("Other", extra.Handle, 200);
            return false;
        }

        bus.Register(Evt, Handler, 200);
        bus.Call(Evt, new EventArgs());
        Assert.True(f.Has("[Warn]event Probe is invoking, can not register it now."));
        Assert.True(f.Has("[Warn]event Probe is invoking, can not unregister it now."));
        Assert.Equal(1, bus.HandlerCount(Evt));
        Assert.Equal(1, bus.HandlerCount("Other"));

        // After the walk the list takes changes again.
        bus.Register(Evt, extra.Handle, 300);
        Assert.Equal(2, bus.HandlerCount(Evt));
    }

    [Fact]
    public void A_nested_raise_of_the_same_name_keeps_the_outer_walk_locked()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        int depth = 0;
        // The outer call enters with depth 1 and raises the event again. The nested walk enters
        // with depth 2, does nothing here, and runs "tail". Control then returns to the outer
        // walk, which runs "tail" a second time.
        bool Reentrant(EventArgs e)
        {
            depth++;
            if (depth == 1)
            {
                bus.Call(Evt, e);
                // The nested walk has ended by now but the outer one has not, so this must still
                // be refused. A plain on/off lock cleared by the inner walk would let it through.
                bus.Register(Evt, new Listener(log, "late").Handle, 50);
            }

            return false;
        }

        bus.Register(Evt, Reentrant, 100);
        bus.Register(Evt, new Listener(log, "tail").Handle, 200);
        bus.Call(Evt, new EventArgs());
        Assert.Equal(new[] { "tail", "tail" }, log);
        Assert.Equal(2, bus.HandlerCount(Evt));
        Assert.Equal(1, f.Count("can not register it now"));
    }

    [Fact]
    public void A_failing_handler_ends_the_walk_reaches_the_caller_and_leaves_the_list_usable()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var log = new List<string>();
        // Priority 100 puts the throwing handler before "after", so an empty log proves that the
        // walk ended there.
        bus.Register(Evt, _ => throw new InvalidOperationException("boom"), 100);
        bus.Register(Evt, new Listener(log, "after").Handle, 200);
        Assert.Throws<InvalidOperationException>(() => bus.Call(Evt, new EventArgs()));
        Assert.Empty(log);

        // Registration works again straight after the exception, so the walk's lock has to be
        // released on failure too. The throwing handler is still registered, which makes three.
        bus.Register(Evt, new Listener(log, "new").Handle, 300);
        Assert.Equal(3, bus.HandlerCount(Evt));
        Assert.False(f.Has("is invoking"));
    }

    [Fact]
    public void Second_dispatcher_is_refused_and_the_first_is_kept_after_it_is_destroyed()
    {
        var (f, bus) = Setup();
        using var _ = f;
        var second = f.Add<GameEventDispatcher>("Second");
        Assert.Same(bus, GameEventDispatcher.Instance);
        Assert.True(f.Has("[Err]Instance of GameEventDispatcher has already exists in scene.(Events)"));

        GameObject.DestroyImmediate(bus.GameObject);
        // The destroyed dispatcher is still what Instance returns, even though the second one is
        // alive. A refused dispatcher does not step in later.
        Assert.Same(bus, GameEventDispatcher.Instance);

        // A dispatcher made once the old one is gone takes over without complaint.
        f.ClearMessages();
        // The messages were cleared first because the second dispatcher's error would otherwise be
        // found by the check below.
        var third = f.Add<GameEventDispatcher>("Third");
        Assert.Same(third, GameEventDispatcher.Instance);
        Assert.False(f.Has("has already exists"));
        GameObject.DestroyImmediate(second.GameObject);
    }

    [Fact]
    public void Event_names_hold_109_fields_equal_to_their_names_but_two()
    {
        var fields = typeof(EventNames).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Adding or removing an event name means updating this count, and the checks on the first
        // and last field if the change is made at either end.
        Assert.Equal(109, fields.Length);
        Assert.Equal("RemoveItem", fields[0].Name);
        Assert.Equal("RefreshTasksCount", fields[^1].Name);
        // The two mismatched values are expected as they stand, and correcting their spelling
        // fails this test.
        var odd = fields.Where(x => (string)x.GetValue(null) != x.Name).Select(x => (x.Name, (string)x.GetValue(null)));
        Assert.Equal(new[] { ("TileExplored", "CradExplored"), ("TileFlipped", "CardFlipped") }, odd);
        // Two names with the same value would share one handler list, so all values must differ.
        Assert.Equal(fields.Length, fields.Select(x => x.GetValue(null)).Distinct().Count());
    }
}

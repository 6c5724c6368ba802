/*
 * Runs an iterator in steps and records what it waits for between them. CoroutineScheduler calls
 * Step once at the start, then on later ticks asks Ready and calls Step again when the wait is
 * over. Step stores each yielded wait in the _waiting fields, which Ready and the scheduler read.
 * The small wait classes carry only a duration or a condition, and the progress of a wait is kept
 * on the Coroutine.
 */
using System.Collections;

namespace Murkhollow.Engine;

/// <summary>
/// A routine: a C# iterator resumed on the main thread. Yield <c>null</c> for the next frame,
/// or one of the wait instructions, another <see cref="Coroutine"/>, a nested iterator, or an <see cref="AsyncOperation"/>.
/// </summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost nested iterator is on top and is the one that runs; those below are paused at
    /// the yield that started it.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal object _waitingOn;
    /// <summary>
    /// A deadline in scaled or unscaled time, depending on which wait type _waitingOn holds.
    /// </summary>
    internal float _waitUntilTime;
    internal bool _waitingEndOfFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Only sets the flag: Step's loop then refuses to resume the routine, and the scheduler drops
    /// it on its next tick.
    /// </summary>
    internal void Stop() => IsDone = true;

    /// <summary>True when what the routine waits on is over.</summary>
    internal bool Ready(EngineTime time)
    {
        switch (_waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds:
                return time.Time >= _waitUntilTime;
            case WaitForSecondsRealtime:
                return time.UnscaledTime >= _waitUntilTime;
            case WaitUntil wu:
                return wu.Predicate();
            case WaitWhile ww:
                return !ww.Predicate();
            case Coroutine other:
                return other.IsDone;
            case AsyncOperation op:
                return op.IsDone;
            case CustomYieldInstruction cy:
                return !cy.KeepWaiting;
            default:
                // NextFrame lands here and is ready at once; the one-frame delay comes from the
                // scheduler checking a routine once per pass.
                return true;
        }
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has ended.</summary>
    internal bool Step(EngineTime time)
    {
        while (!IsDone)
        {
            if (_stack.Count == 0)
            {
                IsDone = true;
                break;
            }

            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception ends the whole routine, including the outer iterators still on the
                // stack.
                IsDone = true;
                EngineConsole.LogException(ex);
                break;
            }

            if (!more)
            {
                // The parent resumes within the same call, so finishing a nested iterator costs no
                // frame.
                _stack.Pop();
                continue;
            }

            var y = top.Current;
            _waitingOn = null;
            _waitingEndOfFrame = false;
            switch (y)
            {
                case null:
                    _waitingOn = NextFrame.Instance;
                    return true;
                case IEnumerator nested:
                    // Looping back runs the nested iterator up to its first yield straight away.
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    _waitingOn = ws;
                    // Yielding 0.5 at time 10 stores 10.5, and Ready turns true on the first check
                    // at or past that.
                    _waitUntilTime = time.Time + ws.Seconds;
                    return true;
                case WaitForSecondsRealtime wr:
                    _waitingOn = wr;
                    _waitUntilTime = time.UnscaledTime + wr.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    // _waitingOn stays null, as the scheduler picks these routines by this flag in
                    // its end-of-frame pass without calling Ready.
                    _waitingEndOfFrame = true;
                    return true;
                case WaitUntil or WaitWhile or Coroutine or AsyncOperation or CustomYieldInstruction:
                    // Yielding something already finished still waits until the next frame.
                    if (y is Coroutine c && c.IsDone || y is AsyncOperation a && a.IsDone)
                    {
                        _waitingOn = NextFrame.Instance;
                        return true;
                    }

                    _waitingOn = y;
                    return true;
                default:
                    _waitingOn = NextFrame.Instance;
                    return true;
            }
        }

        return false;
    }

    private sealed class NextFrame
    {
        public static readonly NextFrame Instance = new();
    }
}

/// <summary>
/// Holds no deadline, so one instance can be yielded repeatedly or shared between routines.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public sealed class WaitForEndOfFrame
{
}

/// <summary>
/// The predicate is first tested when the scheduler calls Ready, not at the yield, so an already
/// true condition still pauses the routine.
/// </summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}

public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}

/// <summary>A wait whose end the subclass decides.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>
    /// Read on each Ready check; the routine resumes once it returns false.
    /// </summary>
    public abstract bool KeepWaiting { get; }
}

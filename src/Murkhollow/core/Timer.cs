namespace Murkhollow;

/// <summary>
/// A one-shot countdown driven by its owner's <c>LocalUpdate</c>; it never advances by itself.
/// A repeating timer is made by the owner calling <see cref="Reset()"/> once <see cref="IsStop"/> is true.
/// </summary>
public class Timer
{
    private float _delay;
    private float _timer;
    private Action _callback;
    private bool _triggered;

    public Timer(float delay, Action callback)
    {
        _delay = delay;
        _callback = callback;
        _timer = 0f;
        _triggered = false;
    }

    /// <summary>True once the timer has fired (or was triggered by hand).</summary>
    public bool IsStop => _triggered;

    /// <summary>Seconds counted so far.</summary>
    public float Value => _timer;

    public float CountDown => _delay - _timer;

    /// <summary>Elapsed over delay; a zero delay gives a non-finite figure.</summary>
    public float Progress => _timer / _delay;

    public void Reset(float delay, Action callback)
    {
        _delay = delay;
        _callback = callback;
        Reset();
    }

    public void Reset(Action callback)
    {
        _callback = callback;
        Reset();
    }

    public void Reset()
    {
        _timer = 0f;
        _triggered = false;
    }

    public void Update(float deltaTime)
    {
        if (_triggered)
        {
            return;
        }

        _timer += deltaTime;
        if (_timer < _delay)
        {
            return;
        }

        _timer = _delay;
        // The flag goes up after the callback, so a callback that resets the timer still leaves it stopped.
        _callback?.Invoke();
        _triggered = true;
    }

    /// <summary>Fires now, whatever the time counted; the count itself is left alone.</summary>
    public void Trigger()
    {
        _callback?.Invoke();
        _triggered = true;
    }
}

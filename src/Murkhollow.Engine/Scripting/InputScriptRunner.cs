using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>
/// Plays an input script as if a player were at the controls. It wraps the host's own input (the mouse, or nothing
/// when headless) and, once a frame, lays the script's pointer and keys over it:
/// a click moves the pointer on one frame, presses on the next and releases on the one after;
/// a hold presses for its seconds; a key goes down for one frame and up on the next;
/// typed text arrives as the frame's typed characters, all on one frame, for the focused text field.
/// Waits count the runtime's unscaled time, so a paused game (time scale 0) still moves the script on.
/// Positions are given in the 1280x720 reference space and scaled to the window.
/// </summary>
public sealed class InputScriptRunner : IInputProvider
{
    // Frame times are summed in floats: 30 frames of 1/30 s may come to a hair under one second.
    private const float TimeSlack = 1e-4f;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptHost _host;
    private readonly EngineTime _time;
    private readonly IInputProvider _inner;
    private readonly Func<Vector2> _windowSize;
    private readonly List<Key> _keysDown = new();
    private readonly List<Key> _keysUp = new();
    private string _typed;
    private int _index;
    private int _phase;
    private float _phaseStart;
    private int _lastFrame = -1;
    private Pointer _pointer;
    private Vector2 _pointerPosition;

    public InputScriptRunner(
        IReadOnlyList<ScriptCommand> commands,
        IScriptHost host,
        EngineTime time,
        IInputProvider inner = null,
        Func<Vector2> windowSize = null)
    {
        _commands = commands ?? throw new ArgumentNullException(nameof(commands));
        _host = host;
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _inner = inner;
        _windowSize = windowSize ?? (() => new Vector2(InputScript.ReferenceWidth, InputScript.ReferenceHeight));
    }

    /// <summary>The provider under the script (null when headless).</summary>
    public IInputProvider Inner => _inner;

    /// <summary>True once every command has run, or after "quit".</summary>
    public bool Finished => _index >= _commands.Count;

    /// <summary>The command being played, or null when finished.</summary>
    public ScriptCommand? Current => Finished ? null : _commands[_index];

    public void Poll(InputState state)
    {
        _inner?.Poll(state);

        // The script moves on once per frame; a second poll in the same frame repeats what the first one laid down.
        int frame = _time.FrameCount;
        if (frame != _lastFrame)
        {
            _lastFrame = frame;
            _pointer = Pointer.None;
            _keysDown.Clear();
            _keysUp.Clear();
            _typed = null;
            Step();
        }

        Apply(state);
    }

    private void Step()
    {
        float now = _time.UnscaledTime;
        while (!Finished)
        {
            var c = _commands[_index];
            switch (c.Kind)
            {
                case ScriptCommandKind.Wait:
                    if (_phase == 0)
                    {
                        _phase = 1;
                        _phaseStart = now;
                    }

                    if (now - _phaseStart + TimeSlack < c.Seconds)
                    {
                        return;
                    }

                    Next();
                    continue;

                case ScriptCommandKind.Click:
                case ScriptCommandKind.Hold:
                    StepPointer(c, now);
                    return;

                case ScriptCommandKind.Key:
                    if (_phase == 0)
                    {
                        _keysDown.Add(c.Key);
                        _phase = 1;
                    }
                    else
                    {
                        _keysUp.Add(c.Key);
                        Next();
                    }

                    return;

                case ScriptCommandKind.Type:
                    _typed = c.Text;
                    Next();
                    return;

                case ScriptCommandKind.Screenshot:
                    // The picture is of this frame; the next command waits for the one after.
                    _host?.RequestScreenshot(c.Path);
                    Next();
                    return;

                case ScriptCommandKind.Quit:
                    _host?.RequestQuit();
                    _index = _commands.Count;
                    return;
            }
        }
    }

    private void StepPointer(ScriptCommand c, float now)
    {
        switch (_phase)
        {
            case 0:
                _pointerPosition = ToWindow(c.X, c.Y);
                _pointer = Pointer.Move;
                _phase = 1;
                break;
            case 1:
                _pointer = Pointer.Down;
                _phaseStart = now;
                _phase = 2;
                break;
            default:
                float held = c.Kind == ScriptCommandKind.Hold ? c.Seconds : 0f;
                if (now - _phaseStart + TimeSlack < held)
                {
                    _pointer = Pointer.Held;
                    break;
                }

                _pointer = Pointer.Up;
                Next();
                break;
        }
    }

    private void Next()
    {
        _index++;
        _phase = 0;
    }

    private Vector2 ToWindow(float x, float y)
    {
        var size = _windowSize();
        return new Vector2(x * size.X / InputScript.ReferenceWidth, y * size.Y / InputScript.ReferenceHeight);
    }

    private void Apply(InputState state)
    {
        switch (_pointer)
        {
            case Pointer.Move:
                state.PointerPosition = _pointerPosition;
                state.PointerHeld = false;
                break;
            case Pointer.Down:
                state.PointerPosition = _pointerPosition;
                state.PointerDown = true;
                state.PointerHeld = true;
                break;
            case Pointer.Held:
                state.PointerPosition = _pointerPosition;
                state.PointerHeld = true;
                break;
            case Pointer.Up:
                state.PointerPosition = _pointerPosition;
                state.PointerHeld = false;
                state.PointerUp = true;
                break;
        }

        foreach (var k in _keysDown)
        {
            state.KeysDown.Add(k);
            state.KeysHeld.Add(k);
        }

        foreach (var k in _keysUp)
        {
            state.KeysHeld.Remove(k);
            state.KeysUp.Add(k);
        }

        if (_typed != null)
        {
            state.TypedText.AddRange(_typed);
        }
    }

    private enum Pointer
    {
        None,
        Move,
        Down,
        Held,
        Up,
    }
}

using System.Numerics;
using Raylib_cs;

namespace Murkhollow.Engine;

/// <summary>The game pad's buttons as the game names them.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
}

/// <summary>The game pad of one frame: buttons gone down, held, and the stick turned into pad directions.</summary>
public sealed class PadState
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.55f;

    public readonly HashSet<PadButton> Down = new();
    public readonly HashSet<PadButton> Held = new();
    public readonly HashSet<PadButton> Up = new();

    private PadButton? _stick;

    public void BeginFrame()
    {
        Down.Clear();
        Up.Clear();
        Held.Clear();
    }

    /// <summary>Adds the stick's direction as a pad direction (down once when it starts leaning that way).</summary>
    public void AddStick(Vector2 stick)
    {
        PadButton? dir = null;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
        {
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
                ? (stick.X < 0 ? PadButton.Left : PadButton.Right)
                : (stick.Y < 0 ? PadButton.Up : PadButton.Down);
        }

        if (dir is PadButton d)
        {
            Held.Add(d);
            if (_stick != d)
            {
                Down.Add(d);
            }
        }

        if (_stick is PadButton old && old != dir)
        {
            Up.Add(old);
        }

        _stick = dir;
    }
}

/// <summary>
/// Actions of this frame from the keys (through <see cref="Bindings"/>) and the game pad: D-pad or stick move,
/// A confirms, B is back, X opens the detail, the shoulders and triggers reach the four bag slots, Y moves the focus on and Start opens the options.
/// </summary>
public static class Navigation
{
    private static readonly PadState __pad = new();
    private static KeyBindings __bindings = new();

    /// <summary>The pad buttons of each action.</summary>
    private static readonly PadButton[][] __padMap =
    {
        new[] { PadButton.Up },
        new[] { PadButton.Down },
        new[] { PadButton.Left },
        new[] { PadButton.Right },
        new[] { PadButton.A },
        new[] { PadButton.X },
        new[] { PadButton.B },
        new[] { PadButton.Y },
        new[] { PadButton.LeftShoulder },
        new[] { PadButton.RightShoulder },
        new[] { PadButton.LeftTrigger },
        new[] { PadButton.RightTrigger },
        new[] { PadButton.Start },
    };

    public static KeyBindings Bindings
    {
        get => __bindings;
        set => __bindings = value ?? new KeyBindings();
    }

    public static PadState Pad => __pad;

    public static IReadOnlyList<PadButton> PadButtonsOf(InputAction action) =>
        action >= 0 && action < InputAction.Count ? __padMap[(int)action] : Array.Empty<PadButton>();

    public static bool GetActionDown(InputAction action) =>
        __bindings.IsDown(action, Input.State) || PadButtonsOf(action).Any(__pad.Down.Contains);

    public static bool GetAction(InputAction action) =>
        __bindings.IsHeld(action, Input.State) || PadButtonsOf(action).Any(__pad.Held.Contains);

    public static bool GetActionUp(InputAction action) =>
        __bindings.IsUp(action, Input.State) || PadButtonsOf(action).Any(__pad.Up.Contains);

    /// <summary>The direction pressed this frame as a step (-1, 0 or 1 on each axis; +y is up), or zero.</summary>
    public static (int X, int Y) DirectionDown()
    {
        if (GetActionDown(InputAction.Left))
        {
            return (-1, 0);
        }

        if (GetActionDown(InputAction.Right))
        {
            return (1, 0);
        }

        if (GetActionDown(InputAction.Up))
        {
            return (0, 1);
        }

        return GetActionDown(InputAction.Down) ? (0, -1) : (0, 0);
    }
}

/// <summary>
/// Puts the first game pad's buttons into <see cref="Navigation.Pad"/> after the wrapped provider has filled the
/// keys, so that X, Y, the shoulders and triggers reach actions the key map of the window's provider lacks.
/// </summary>
public sealed class NavigationInputProvider : IInputProvider
{
    private static readonly (GamepadButton Button, PadButton Pad)[] __buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start),
    };

    public NavigationInputProvider(IInputProvider inner) => Inner = inner;

    public IInputProvider Inner { get; }

    public void Poll(InputState state)
    {
        var pad = Navigation.Pad;
        pad.BeginFrame();
        Inner?.Poll(state);
        if (!state.GamepadConnected || Inner is not RaylibInputProvider)
        {
            pad.AddStick(state.GamepadConnected ? state.GamepadLeftStick : Vector2.Zero);
            return;
        }

        foreach (var (button, p) in __buttons)
        {
            if (Raylib.IsGamepadButtonPressed(0, button))
            {
                pad.Down.Add(p);
            }

            if (Raylib.IsGamepadButtonDown(0, button))
            {
                pad.Held.Add(p);
            }

            if (Raylib.IsGamepadButtonReleased(0, button))
            {
                pad.Up.Add(p);
            }
        }

        pad.AddStick(state.GamepadLeftStick);
    }
}

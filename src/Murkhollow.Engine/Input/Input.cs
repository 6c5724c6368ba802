using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>Mouse buttons, keys and text of one frame, filled by the host's input provider.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerHeld;
    public bool PointerUp;
    public bool SecondaryDown;
    public float Wheel;
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysUp = new();
    public readonly List<char> TypedText = new();

    /// <summary>A game pad is plugged in; its face buttons and pad also show as keys (Enter, Escape, arrows).</summary>
    public bool GamepadConnected;

    /// <summary>Left stick, -1..1 on each axis, +Y down.</summary>
    public Vector2 GamepadLeftStick;

    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        SecondaryDown = false;
        Wheel = 0;
        KeysDown.Clear();
        KeysUp.Clear();
        TypedText.Clear();
    }
}

/// <summary>Fills the input state once a frame: the window's mouse and keyboard, a script, or a test.</summary>
public interface IInputProvider
{
    void Poll(InputState state);
}

/// <summary>
/// Static access to this frame's input. The mouse is the one touch (finger id 0); Escape is the back key.
/// Touch pressure is not available on the desktop.
/// </summary>
public static class Input
{
    private static readonly InputState __state = new();

    public static InputState State => __state;

    public static IInputProvider Provider { get; set; }

    public static Vector2 MousePosition => __state.PointerPosition;

    public static bool GetMouseButtonDown(int button) => button == 0 ? __state.PointerDown : button == 1 && __state.SecondaryDown;

    public static bool GetMouseButton(int button) => button == 0 && __state.PointerHeld;

    public static bool GetMouseButtonUp(int button) => button == 0 && __state.PointerUp;

    public static float MouseWheel => __state.Wheel;

    public static bool GetKeyDown(Key key) => __state.KeysDown.Contains(key);

    public static bool GetKey(Key key) => __state.KeysHeld.Contains(key);

    public static bool GetKeyUp(Key key) => __state.KeysUp.Contains(key);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape);

    public static bool TouchPressureSupported => false;

    public static int TouchCount => __state.PointerHeld || __state.PointerDown || __state.PointerUp ? 1 : 0;

    /// <summary>Called by the host at the start of each frame.</summary>
    public static void Update()
    {
        __state.BeginFrame();
        Provider?.Poll(__state);
    }
}

public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PageUp, PageDown, Home, End, Minus, Equals, Backquote,
}

/*
 * Copies the current raylib input into an InputState on each Poll call. A static table, built once
 * by matching enum names, pairs the game's keys with raylib keys, and a second table lets pad
 * buttons act as keys. Poll reads the mouse, then the keyboard, then typed text, then the pad. The
 * order matters because KeysHeld is cleared once before the keyboard pass, and the pad pass adds
 * to the same collections. KeysDown, KeysUp and TypedText are only appended to here, so they must
 * be emptied elsewhere between polls.
 */
using System.Numerics;
using Raylib_cs;

namespace Murkhollow.Engine;

/// <summary>
/// Reads the window's mouse (as the one touch), keyboard, wheel, typed text and the first game pad.
/// Only valid while a window is open.
/// </summary>
public sealed class RaylibInputProvider : IInputProvider
{
    private static readonly (Key Key, KeyboardKey Raylib)[] __keys = BuildKeyMap();

    /// <summary>
    /// Two buttons share Escape, so one key can come from several rows.
    /// </summary>
    private static readonly (GamepadButton Button, Key Key)[] __padKeys =
    {
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
    };

    /// <summary>How many of the game's keys have a raylib key.</summary>
    internal static int MappedKeyCount => __keys.Length;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        foreach (var key in Enum.GetValues<Key>())
        {
            string name = key.ToString();
            // Most names match raylib's as they stand; the first arms cover those that differ.
            // Subtracting Alpha0 gives the digit index, so Alpha3 becomes digits[3], "Three",
            // which needs Alpha0 to Alpha9 to be consecutive and in order.
            string rl = key switch
            {
                Key.None => null,
                Key.Equals => "Equal",
                Key.Backquote => "Grave",
                >= Key.Alpha0 and <= Key.Alpha9 => digits[key - Key.Alpha0],
                _ => name,
            };
            // A key with no raylib namesake is left out of the map and so is never reported from
            // the keyboard.
            if (rl != null && Enum.TryParse<KeyboardKey>(rl, out var k))
            {
                map.Add((key, k));
            }
        }

        return map.ToArray();
    }

    public void Poll(InputState state)
    {
        state.PointerPosition = Raylib.GetMousePosition();
        // Raylib's "Pressed" is the one-frame edge and its "Down" is the lasting state, the
        // reverse of how PointerDown and PointerHeld read.
        state.PointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.SecondaryDown = Raylib.IsMouseButtonPressed(MouseButton.Right);
        state.Wheel = Raylib.GetMouseWheelMove();

        state.KeysHeld.Clear();
        foreach (var (key, rl) in __keys)
        {
            if (Raylib.IsKeyPressed(rl))
            {
                state.KeysDown.Add(key);
            }

            if (Raylib.IsKeyDown(rl))
            {
                state.KeysHeld.Add(key);
            }

            if (Raylib.IsKeyReleased(rl))
            {
                state.KeysUp.Add(key);
            }
        }

        // Raylib queues typed characters and returns 0 once the queue is empty, so the loop drains
        // it.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Skips control codes, and the surrogate and out-of-range values on which
            // ConvertFromUtf32 would throw. A code point above 0xFFFF adds two chars.
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                state.TypedText.AddRange(char.ConvertFromUtf32(c));
            }
        }

        state.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!state.GamepadConnected)
        {
            // Without this reset the stick would keep its last tilt after the pad is unplugged.
            state.GamepadLeftStick = Vector2.Zero;
            return;
        }

        state.GamepadLeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (button, key) in __padKeys)
        {
            if (Raylib.IsGamepadButtonPressed(0, button))
            {
                state.KeysDown.Add(key);
            }

            if (Raylib.IsGamepadButtonDown(0, button))
            {
                state.KeysHeld.Add(key);
            }

            if (Raylib.IsGamepadButtonReleased(0, button))
            {
                state.KeysUp.Add(key);
            }
        }
    }
}

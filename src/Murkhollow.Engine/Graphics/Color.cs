/*
 * Holds an RGBA value and builds it from bytes or text, blends it and multiplies it. TryParse
 * turns hex digits into bytes for FromBytes, while names select from a palette of their own.
 * Instances are immutable, so each operation returns a new value. Channels are not clamped here,
 * so values above 1 survive until a consumer limits them.
 */
namespace Murkhollow.Engine;

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name used in rich text.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Assigned before any check, so a failed parse still leaves the caller with opaque white.
        color = White;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            {
                if (hex.Length == 6)
                {
                    // Six digits carry no alpha, so they move up one byte and gain full alpha:
                    // #FF8000 becomes 0xFF8000FF, which unpacks to 255, 128, 0, 255.
                    v = (v << 8) | 0xFF;
                }

                color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }

            return false;
        }

        // Names match in any letter case, and some differ from the static fields: "red" gives (1,
        // 0.25, 0.2), not Red.
        switch (text.ToLowerInvariant())
        {
            case "red": color = new Color(1f, 0.25f, 0.2f); return true;
            case "green": color = new Color(0.3f, 0.9f, 0.35f); return true;
            case "blue": color = new Color(0.35f, 0.55f, 1f); return true;
            case "yellow": color = new Color(1f, 0.88f, 0.2f); return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "grey":
            case "gray": color = Gray; return true;
            case "orange": color = new Color(1f, 0.6f, 0.15f); return true;
            case "purple": color = new Color(0.7f, 0.4f, 1f); return true;
            case "cyan": color = new Color(0.3f, 0.9f, 1f); return true;
            default: return false;
        }
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Stops extrapolation past either end: t = 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

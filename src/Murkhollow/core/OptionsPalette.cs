using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The high-contrast palette: brighter text on the same dark panels, and a gain and loss pair (sky blue and
/// orange) that stay apart for the common kinds of colour blindness. The screens' styles read their colours
/// through <see cref="Pick"/>, so screens built after the switch use them.
/// </summary>
public static class OptionsPalette
{
    public static readonly Color Parchment = new(1f, 1f, 1f);
    public static readonly Color TextDim = new(0.93f, 0.9f, 0.84f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f);
    public static readonly Color GoldDim = new(0.95f, 0.72f, 0.25f);
    public static readonly Color Good = new(0.35f, 0.7f, 1f);
    public static readonly Color Bad = new(1f, 0.6f, 0.05f);

    /// <summary>The palette in use; the options set it when they are applied.</summary>
    public static bool HighContrast { get; set; }

    /// <summary>The rich-text colour tag of a gain ("+3" pop-ups): green, or sky blue in high contrast.</summary>
    public static string GainTag => HighContrast ? "<color=#59B3FF>" : "<color=green>";

    /// <summary>The rich-text colour tag of a loss ("-3" pop-ups): red, or orange in high contrast.</summary>
    public static string LossTag => HighContrast ? "<color=#FF990D>" : "<color=red>";

    /// <summary>The high-contrast colour while the option is on, else the normal one.</summary>
    public static Color Pick(Color normal, Color contrast) => HighContrast ? contrast : normal;
}

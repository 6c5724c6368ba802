namespace Murkhollow.Engine;

/// <summary>
/// A point light: colour times intensity, fading to nothing at <see cref="Range"/>. Change
/// <see cref="Intensity"/> every frame for torches, or let <see cref="Flicker"/> do it.
/// At most <see cref="RenderSettings.MaxLights"/> lights, nearest to the camera first, light one view.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> __enabled = new();

    public static IReadOnlyList<Light> AllEnabled => __enabled;

    public Color Color { get; set; } = new(1f, 0.85f, 0.6f);

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>0 steady; up to 1 dims the light that share of its intensity in a torch-like wobble.</summary>
    public float Flicker { get; set; }

    public float FlickerSpeed { get; set; } = 8f;

    /// <summary>The intensity after flicker at the given time in seconds.</summary>
    public float EffectiveIntensity(float time)
    {
        if (Flicker <= 0f)
        {
            return Intensity;
        }

        // Three incommensurate sines make a wobble that does not visibly repeat.
        float t = time * FlickerSpeed;
        float n = (MathF.Sin(t) + MathF.Sin(t * 2.31f + 1.7f) * 0.6f + MathF.Sin(t * 5.17f + 4.1f) * 0.3f) / 1.9f;
        return Intensity * (1f - Flicker * (0.5f + 0.5f * n));
    }

    protected override void OnEnable() => __enabled.Add(this);

    protected override void OnDisable() => __enabled.Remove(this);
}

/// <summary>Scene-wide light settings.</summary>
public static class RenderSettings
{
    public const int MaxLights = 8;

    /// <summary>Light every lit surface receives.</summary>
    public static Color AmbientLight { get; set; } = new(0.18f, 0.16f, 0.2f);
}

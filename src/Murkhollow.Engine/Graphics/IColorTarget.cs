using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>
/// Something with a tint that animations can fade and colour: renderers, particle systems, UI widgets.
/// Alpha tweens change only <see cref="Color"/>'s alpha channel.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something that shows one frame of a texture: a renderer's main texture, an image widget.</summary>
public interface ITextureFrameTarget
{
    /// <summary>Shows <paramref name="texture"/> (null keeps the current one) through the UV window
    /// <paramref name="offset"/>/<paramref name="scale"/>, origin at the bottom-left of the picture.</summary>
    void SetTextureFrame(Texture2D texture, Vector2 offset, Vector2 scale);
}

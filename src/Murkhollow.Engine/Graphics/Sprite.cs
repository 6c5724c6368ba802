using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>A region of a texture, with optional nine-slice borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Vector4? rect = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Vector4(0, 0, texture?.Width ?? 0, texture?.Height ?? 0);
        Border = border;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>x, y (from the top-left), width, height in texture pixels.</summary>
    public Vector4 Rect { get; }

    public Vector4 Border { get; }

    public Vector2 Size => new(Rect.Z, Rect.W);
}

using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>How a material's surface is blended into the frame.</summary>
public enum SurfaceType
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>
/// Surface settings shared by the renderers that use them: main texture with its tiling window,
/// tint, emission, blending and draw queue. Renderers hand out a private copy through
/// <see cref="Renderer.Material"/> and the shared one through <see cref="Renderer.SharedMaterial"/>.
/// </summary>
public sealed class Material
{
    public const int QueueOpaque = 2000;
    public const int QueueTransparent = 3000;

    private int? _renderQueue;

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(Material source)
    {
        Name = source.Name;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Color = source.Color;
        EmissionMap = source.EmissionMap;
        EmissionColor = source.EmissionColor;
        Surface = source.Surface;
        Lit = source.Lit;
        DoubleSided = source.DoubleSided;
        _renderQueue = source._renderQueue;
    }

    public string Name { get; set; }

    public Texture2D MainTexture { get; set; }

    /// <summary>Offset of the texture window in UV units, origin at the bottom-left of the picture.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Size of the texture window in UV units; (1/n, 1) shows one frame of an n-frame strip.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Tint multiplied with the texture; its alpha fades transparent surfaces.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional picture whose colour, times <see cref="EmissionColor"/>, glows regardless of light.</summary>
    public Texture2D EmissionMap { get; set; }

    /// <summary>Added light; black (the default) glows nothing. Channels may exceed 1.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public SurfaceType Surface { get; set; } = SurfaceType.Opaque;

    /// <summary>False draws the surface at full brightness, ignoring lights.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Draw both faces (cards seen from behind while they flip).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Draw queue: below 2500 draws with the opaque pass, from 2500 in the back-to-front pass.
    /// Defaults from <see cref="Surface"/>.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Surface == SurfaceType.Opaque ? QueueOpaque : QueueTransparent);
        set => _renderQueue = value;
    }

    public bool IsTransparent => RenderQueue >= 2500;

    public Material Clone() => new(this);

    public override string ToString() => Name;
}

using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>
/// Base of everything the cameras draw. <see cref="SharedMaterial"/> is the material as assigned;
/// reading <see cref="Material"/> makes a private copy the first time, so tinting one object leaves
/// the others alone.
/// </summary>
public abstract class Renderer : Behaviour, IColorTarget, ITextureFrameTarget
{
    private static readonly List<Renderer> __enabled = new();

    private Material _shared;
    private bool _ownsMaterial;

    /// <summary>Renderers that are active and enabled, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> AllEnabled => __enabled;

    public Material SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                var copy = _shared != null ? _shared.Clone() : new Material();
                copy.Name = (_shared?.Name ?? "Default") + " (Instance)";
                _shared = copy;
                _ownsMaterial = true;
            }

            return _shared;
        }
        set
        {
            _shared = value;
            _ownsMaterial = value != null;
        }
    }

    /// <summary>True once <see cref="Material"/> has made (or been given) a private copy.</summary>
    public bool HasInstanceMaterial => _ownsMaterial;

    /// <summary>Draw order among renderers of the same queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The tint of this renderer's own material.</summary>
    public Color Color
    {
        get => _shared?.Color ?? Color.White;
        set => Material.Color = value;
    }

    public void SetTextureFrame(Texture2D texture, Vector2 offset, Vector2 scale)
    {
        var m = Material;
        if (texture != null)
        {
            m.MainTexture = texture;
        }

        m.MainTextureOffset = offset;
        m.MainTextureScale = scale;
    }

    /// <summary>World position used to sort transparent surfaces.</summary>
    public virtual Vector3 SortPosition => Transform.Position;

    protected override void OnEnable() => __enabled.Add(this);

    protected override void OnDisable() => __enabled.Remove(this);
}

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> draws.</summary>
public enum PrimitiveType
{
    /// <summary>A 1x1 square in the local XY plane facing +Z, the texture upright.</summary>
    Quad,

    /// <summary>A 1x1x1 cube centred on the object.</summary>
    Box,
}

/// <summary>Draws a textured quad or box scaled by the object's transform.</summary>
public class MeshRenderer : Renderer
{
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Quad;
}

/// <summary>A <see cref="MeshRenderer"/> drawing a quad.</summary>
public sealed class QuadRenderer : MeshRenderer
{
    public QuadRenderer() => Primitive = PrimitiveType.Quad;
}

/// <summary>A <see cref="MeshRenderer"/> drawing a box.</summary>
public sealed class BoxRenderer : MeshRenderer
{
    public BoxRenderer() => Primitive = PrimitiveType.Box;
}

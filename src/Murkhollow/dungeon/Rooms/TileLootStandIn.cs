using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// A loot object for map styles without their own: the item's icon standing on the room's floor, popping up when
/// it is played. Piles of several kinds stand side by side.
/// </summary>
public class TileLootStandIn : BehaviourEx, ITileLoot
{
    public const float PopTime = 0.45f;

    public Renderer icon;

    private float _pop = -1f;

    /// <summary>The stand-in loot template.</summary>
    public static Prefab Template { get; } = new("loot", Build);

    private static GameObject Build()
    {
        var root = new GameObject("loot");
        var quad = new GameObject("icon", root.Transform);
        quad.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1f);
        var r = quad.AddComponent<QuadRenderer>();
        r.SharedMaterial = new Material("loot") { Surface = SurfaceType.Transparent, DoubleSided = true, EmissionColor = new Color(0.3f, 0.3f, 0.25f) };
        var loot = root.AddComponent<TileLootStandIn>();
        loot.icon = r;
        return root;
    }

    public void SetTexture(Texture2D texture)
    {
        if (icon != null && texture != null)
        {
            icon.Material.MainTexture = texture;
        }
    }

    public void PlayAnimation()
    {
        _pop = 0f;
        Place();
    }

    /// <summary>Front left of the room floor, one step to the right for every pile before this one.</summary>
    private void Place()
    {
        var parent = Transform.Parent;
        int index = 0;
        if (parent != null)
        {
            foreach (var child in parent.Children)
            {
                if (child == Transform)
                {
                    break;
                }

                if (child.GameObject.GetComponent<TileLootStandIn>() != null)
                {
                    index++;
                }
            }
        }

        Transform.LocalPosition = new Vector3(-0.6f + 0.45f * index, -RoomKit.RoomHeight / 2 + 0.24f, -0.25f);
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_pop < 0f || icon == null)
        {
            return;
        }

        _pop += deltaTime;
        float t = Math.Clamp(_pop / PopTime, 0f, 1f);
        // Up and back down with a little overshoot in size.
        float lift = MathF.Sin(t * MathF.PI) * 0.25f;
        float size = 1f + MathF.Sin(t * MathF.PI) * 0.3f;
        icon.Transform.LocalPosition = new Vector3(0, lift, 0);
        icon.Transform.LocalScale = new Vector3(0.42f * size, 0.42f * size, 1f);
        if (t >= 1f)
        {
            _pop = -1f;
        }
    }
}

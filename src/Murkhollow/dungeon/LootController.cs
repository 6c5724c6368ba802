using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The small loot object on a tile: shows an item's icon and plays its pop-up.</summary>
public class LootController : BehaviourEx
{
    public const string PopupState = "popup";

    private Animator _animator;
    private Renderer _renderer;
    private Material _mat;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _animator ??= GetComponentInChildren<Animator>(true);
        _renderer ??= GetComponentInChildren<Renderer>(true);
    }

    /// <summary>Shows the texture; the first call gives this object its own copy of the material.</summary>
    public void SetTexture(Texture2D texture)
    {
        if (_renderer == null)
        {
            return;
        }

        if (_mat == null)
        {
            _mat = _renderer.SharedMaterial != null ? _renderer.SharedMaterial.Clone() : new Material();
            _renderer.SharedMaterial = _mat;
        }

        _mat.MainTexture = texture;
        _mat.EmissionMap = texture;
    }

    public void PlayAnimation() => _animator?.Play(PopupState);
}

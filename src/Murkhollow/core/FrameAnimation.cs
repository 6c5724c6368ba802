using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Plays a horizontal strip of frames in one texture by moving the material's texture window.
/// Each instance animates its own copy of the renderer's material.
/// </summary>
public class FrameAnimation : BehaviourEx
{
    public int frameCount = 1;

    /// <summary>Seconds per frame.</summary>
    public float duration = 0.1f;

    public Renderer _renderer;

    private Material _sourceMaterial;
    private Material _material;
    private Vector2 _startOffset;
    private Vector2 _scale;
    private float _timer;
    private int _curFrame;

    public int CurrentFrame => _curFrame;

    public float FrameTimer => _timer;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _renderer ??= GetComponent<Renderer>();
        if (_renderer == null)
        {
            return;
        }

        // Copies are always made from the material the renderer had at first, so an instance handed out again
        // starts on the first frame, not where its last run stopped.
        _sourceMaterial ??= _renderer.SharedMaterial ?? new Material();
        _material = new Material(_sourceMaterial);
        _renderer.SharedMaterial = _material;
        _startOffset = _material.MainTextureOffset;
        _scale = _material.MainTextureScale;
        _timer = 0f;
        _curFrame = 0;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        _timer += deltaTime;
        if (_timer <= duration || _material == null)
        {
            return;
        }

        // A long frame may skip several pictures at once.
        int n = (int)MathF.Floor(_timer / duration);
        _curFrame = (_curFrame + n) % frameCount;
        _timer -= duration * n;
        _material.MainTextureOffset = new Vector2(_startOffset.X + _scale.X * _curFrame, _startOffset.Y);
    }
}

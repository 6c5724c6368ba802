/*
 * Plays a timed flash by turning a running timer into the image's alpha and a mask offset. Play
 * rewinds the timer, switches the object on and restarts the particles; LocalUpdate then advances
 * the timer and calls Apply. Init must run first, since it reads the length from the curve and
 * hides the object.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>A full-screen flash over the dungeon (hurt, healed, a buff taking hold), run by an alpha curve.</summary>
public class UIPlayerEffect : BehaviourEx
{
    public Image img;
    public HudCurve alphaAnim = new((0f, 0f), (0.15f, 0.8f), (0.6f, 0f));
    public Vector2 maskStart;
    public Vector2 maskEnd;
    public ParticleSystem particle;

    private float _duration;
    private float _timer;

    /// <summary>The offset of the mask texture now (what a mask material would read).</summary>
    public Vector2 MaskOffset { get; private set; }

    public float Duration => _duration;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The curve's last key sets the length, 0.6 with the default curve; without a curve it is
        // 0 and the first update ends the effect.
        _duration = alphaAnim?.LastTime ?? 0f;
        _timer = 0f;
        GameObject.SetActive(false);
    }

    /// <summary>Gives the effect the hero's texture.</summary>
    public void SetTexture(Texture2D tex)
    {
        if (img != null && tex != null)
        {
            img.Sprite = new Sprite(tex.Name, tex);
        }
    }

    public void Play()
    {
        _timer = 0f;
        GameObject.SetActive(true);
        Apply(0f);
        if (particle != null)
        {
            particle.Stop();
            particle.Clear();
            particle.Play();
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        _timer += deltaTime;
        if (_timer >= _duration)
        {
            _timer = 0f;
            GameObject.SetActive(false);
        }

        // Also runs on the closing frame, with the timer back at 0, so the image and mask return
        // to their values for time 0.
        Apply(_timer);
    }

    private void Apply(float time)
    {
        if (img == null)
        {
            return;
        }

        var c = img.Color;
        img.Color = new Color(c.R, c.G, c.B, alphaAnim?.Evaluate(time) ?? 0f);
        // A length of 0 would divide by zero, so progress then counts as complete; otherwise 0.3
        // of 0.6 gives 0.5, halfway from maskStart to maskEnd.
        float p = _duration > 0f ? Math.Clamp(time / _duration, 0f, 1f) : 1f;
        MaskOffset = maskStart + (maskEnd - maskStart) * p;
    }
}

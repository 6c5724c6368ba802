/*
 * Shows one buff's icon and count, with SetCount choosing between a steady icon (negative _timer)
 * and a blinking one, and LocalUpdate advancing a running _timer and taking the alpha from
 * _fadingAnim.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>A buff marker: shown while the buff lasts, blinking once its count is low.</summary>
public class UIBuffDisplay : BehaviourEx
{
    public Image _image;
    public Label _countLabel;
    public HudCurve _fadingAnim = new((0f, 1f), (0.4f, 0.25f), (0.8f, 1f));
    public int _fadingCount = 1;

    private int _count;
    private float _timer = -1f;

    public int Count => _count;

    public bool Blinking => _timer >= 0f;

    public Sprite Sprite => _image?.Sprite;

    public void SetCount(int count)
    {
        _count = count;
        if (_image != null)
        {
            _image.GameObject.SetActive(count > 0);
        }

        if (_countLabel != null)
        {
            _countLabel.Text = count > 0 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }

        if (count > _fadingCount)
        {
            _timer = -1f;
            SetAlpha(1f);
        }
        else if (_timer < 0f)
        {
            // A blink already under way keeps its phase, so repeated low counts do not restart the
            // fade.
            _timer = 0f;
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_timer < 0f)
        {
            return;
        }

        float length = _fadingAnim?.LastTime ?? 0f;
        _timer += deltaTime;
        // Wraps the time into one pass of the curve: with a length of 0.8, a timer at 0.9 becomes
        // 0.1; a missing or zero-length curve holds it at 0.
        _timer = length > 0f ? _timer - length * MathF.Floor(_timer / length) : 0f;
        SetAlpha(_fadingAnim?.Evaluate(_timer) ?? 1f);
    }

    private void SetAlpha(float a)
    {
        if (_image != null)
        {
            var c = _image.Color;
            _image.Color = new Murkhollow.Engine.Color(c.R, c.G, c.B, a);
        }
    }
}

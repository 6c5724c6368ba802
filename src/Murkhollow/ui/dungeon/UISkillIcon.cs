/*
 * Shows the sprite found for a skill path and clears it when the element is freed, so reuse starts
 * without the previous picture.
 */
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>A hero skill's icon in a list.</summary>
public class UISkillIcon : UIListElement
{
    public Image image;

    public void SetSkillIcon(string path)
    {
        if (image != null)
        {
            image.Sprite = HudLinks.ToSprite(HudLinks.SkillIcon(path));
        }
    }

    public override void OnFree()
    {
        base.OnFree();
        if (image != null)
        {
            image.Sprite = null;
        }
    }
}

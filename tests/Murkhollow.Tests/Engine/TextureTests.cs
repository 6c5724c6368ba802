/*
 * Makes a 4 by 2 red texture and reads its width and last pixel back.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class TextureTests
{
    [Fact]
    public void Solid_texture_is_decoded_without_a_window()
    {
        using var t = Texture2D.Solid("red", 4, 2, new Color(1, 0, 0));
        Assert.Equal(4, t.Width);
        Assert.Equal(1f, t.GetPixel(3, 1).R);
    }
}

/*
 * Expects the window input to map one key fewer than Key has values.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class WindowInputTests
{
    [Fact]
    public void Every_game_key_has_a_window_key()
    {
        Assert.Equal(Enum.GetValues<Key>().Length - 1, RaylibInputProvider.MappedKeyCount);
    }
}

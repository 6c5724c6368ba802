using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The game's label: an engine label in the game's own styles, written to by the localisation component.</summary>
public class TextLabel : Label
{
}

using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The game's label: an engine label the localisation component can write to.</summary>
public class TextLabel : Label, ITextLabel
{
}

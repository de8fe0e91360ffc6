using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The result icon of the framework's results screen (its number indexes the icon objects).</summary>
public enum HNZResultIcons
{
    Stars = 0,
    Crown = 1,
    JeweledCrown = 2,
    MultiplayerGameLost = 3,
}

using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>An authored winning animation with its weight; it makes a new sequence for each showing.</summary>
public class HNZWinningAnimationBaseSO
{
    public int weight = 10;
    public virtual HNZWinningSequenceBase? GetSequenceForAnimation() => null;
}

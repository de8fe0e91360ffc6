using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.SagaMap;

/// <summary>Marks the dimmer of an earned badge's widget (its canvas group fades in and out with the animation).</summary>
public class HNZEarnedBadgeDimmer : MonoBehaviour
{
    public CanvasGroup? group;
}

using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marker on a brick that a boost placed.</summary>
public sealed class AddedByBoost : MonoBehaviour
{
    public VTLBoostConfigurationBase? boostAddedBy;
}

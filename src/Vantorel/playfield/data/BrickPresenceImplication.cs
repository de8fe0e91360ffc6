using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marks whether a brick must be destroyed to win.</summary>
public sealed class BrickPresenceImplication : MonoBehaviour
{
    public PresenceImplication implication;
}

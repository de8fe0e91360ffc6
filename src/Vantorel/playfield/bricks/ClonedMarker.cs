using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marker put on a ball and its clone by the ball cloner, which never clones a marked ball.</summary>
public sealed class ClonedMarker : MonoBehaviour { }

using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marker on the trigger at the bottom of the field where balls leave play.</summary>
public sealed class BallExitPlayfield : MonoBehaviour { }

using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marker: the stage is lost when this brick reaches the death line.</summary>
public sealed class BrickFatalOnBottomLine : MonoBehaviour { }

using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marker on colliders that remove a ball on contact.</summary>
public sealed class BallDeath : MonoBehaviour { }

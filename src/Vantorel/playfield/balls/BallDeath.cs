using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>Marker on colliders that remove a ball on contact.</summary>
public sealed class BallDeath : MonoBehaviour { }

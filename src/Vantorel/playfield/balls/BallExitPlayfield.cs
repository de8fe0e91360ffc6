using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>Marker on the trigger at the bottom of the field where balls leave play.</summary>
public sealed class BallExitPlayfield : MonoBehaviour { }

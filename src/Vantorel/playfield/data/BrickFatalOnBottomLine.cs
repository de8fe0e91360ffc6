using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>Marker: the stage is lost when this brick reaches the death line.</summary>
public sealed class BrickFatalOnBottomLine : MonoBehaviour { }

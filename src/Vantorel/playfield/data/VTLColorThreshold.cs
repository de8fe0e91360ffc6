using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

public sealed class VTLColorThreshold
{
    public EngineColor color = EngineColor.White;
    public int health;
}

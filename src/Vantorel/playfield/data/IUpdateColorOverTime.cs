using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

public interface IUpdateColorOverTime
{
    VTLColor GetColorOverTime(IPaletteBrick brick, float deltaTime);
}

using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

public interface IUpdateColorOnMove
{
    VTLColor GetColorOnMove(IPaletteBrick brick);
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>Marks whether a brick must be destroyed to win.</summary>
public sealed class BrickPresenceImplication : MonoBehaviour
{
    public PresenceImplication implication;
}

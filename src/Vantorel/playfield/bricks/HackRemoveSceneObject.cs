using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>No behaviour.</summary>
public sealed class HackRemoveSceneObject : MonoBehaviour { }

using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>A view of the framework's screens (empty base).</summary>
public abstract class View : MonoBehaviour { }

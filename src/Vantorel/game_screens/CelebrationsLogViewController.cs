using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>The log viewer of the developer scene (the framework's, unchanged).</summary>
public sealed class CelebrationsLogViewController : HNZLogViewController { }

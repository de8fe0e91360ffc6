using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>An intent that starts another application.</summary>
public sealed record LaunchIntent(string PackageName, int Flags);

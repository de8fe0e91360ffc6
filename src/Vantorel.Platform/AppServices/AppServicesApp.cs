namespace Vantorel.Platform;

/// <summary>The app-services SDK's default application object.</summary>
public sealed class AppServicesApp
{
    internal AppServicesApp(string name) { Name = name; }
    public string Name { get; }
}

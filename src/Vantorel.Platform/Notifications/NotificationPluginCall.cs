namespace Vantorel.Platform;

/// <summary>One call the game made to the plug-in, with its arguments in their order.</summary>
public sealed record NotificationPluginCall(string name, IReadOnlyList<object> arguments)
{
    public override string ToString() => name + "(" + string.Join(", ", arguments) + ")";
}

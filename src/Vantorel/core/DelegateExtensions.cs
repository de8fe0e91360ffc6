using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class DelegateExtensions
{
    /// <summary>Invokes the delegate with the arguments when it is set.</summary>
    public static object? InvokeNullCheck(this Delegate? source, params object?[]? parameters) => source?.DynamicInvoke(parameters);

    /// <summary>The action as an interface callback: none for none, else a callback that invokes it.</summary>
    public static Action? ConvertToUIAction(this Action? action) => action is null ? null : () => action();
}

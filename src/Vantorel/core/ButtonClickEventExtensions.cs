using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class ButtonClickEventExtensions
{
    /// <summary>Adds a listener that invokes <paramref name="action"/>, when both the event and the action are there.</summary>
    public static void AddListener(this Vantorel.Engine.UI.UIEvent? clickEvent, Action? action)
    {
        if (clickEvent is not null && action is not null) clickEvent.AddListener(() => action());
    }
}

using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Standard;

/// <summary>One play button: its id, label key, icon and action.</summary>
public sealed class HNZPlayButtonConfig
{
    public int id;
    public LocKey labelLocKey;
    public Sprite? icon;
    public Action? clickAction;
}

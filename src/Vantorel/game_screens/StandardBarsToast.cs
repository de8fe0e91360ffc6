using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>A sample notice of the developer scene.</summary>
public sealed class StandardBarsToast : HNZToastBaseConfig
{
    public StandardBarsToast(string text, QRXAsset<Texture>? icon, Action? tapped)
        : base(text, icon, 2.5f, tapped, null, tapped is not null) { }
}

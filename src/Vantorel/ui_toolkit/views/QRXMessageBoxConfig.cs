using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.UI;

/// <summary>What a message box shows: title, body, icon, up to two buttons and what cancelling does (texts follow a change of language).</summary>
public class QRXMessageBoxConfig
{
    public LocText headerText;
    public LocText bodyText;
    public string? iconResourceName;
    public Texture? iconTexture;
    public LocText button1Text;
    public Color button1Color;
    public Action? button1Action;
    public LocText button2Text;
    public Color button2Color;
    public Action? button2Action;
    public bool canBeCanceled = true;
    public Action? cancelAction;
    public Action? dismissAction;
    public Action? dismissCompleteAction;
}

using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>The kinds of popup panel, each with its widths (<see cref="VTLPopupParts.PanelWidth"/>).</summary>
public enum VTLPanelKind
{
    /// <summary>The game's themed popups.</summary>
    Popup,
    /// <summary>The game-shell popups (a little wider on a phone).</summary>
    Shell,
    /// <summary>The menus and message boxes (narrower on a tablet).</summary>
    Menu,
    /// <summary>The continue, level-failed and results popups (one layout for every device).</summary>
    EndOfStage,
}

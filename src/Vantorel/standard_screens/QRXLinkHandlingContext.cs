namespace Vantorel.Standard;

/// <summary>When a queued deep link may be handled.</summary>
[Flags]
public enum QRXLinkHandlingContext
{
    BeforeDoFirstUpdate = 1,
    InterruptStartupPrompts = 2,
    AfterStartupPrompts = 4,
    ViewDismissed = 8,
    LinkReceived = 16,
}

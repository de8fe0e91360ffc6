namespace Vantorel.UI;

/// <summary>Marks popups; other parts ask <c>IsShowingUI&lt;QRXIPopup&gt;()</c>.</summary>
public interface QRXIPopup : QRXIPresentableUIView { }

namespace Vantorel.UI;

/// <summary>Marks the persistent bars (header, toolbar, play-field buttons) that live outside the stack.</summary>
public interface QRXIPersistentUI { }

namespace Vantorel.UI;

/// <summary>A view that, while covering, hides every view below it and the persistent bars.</summary>
public interface QRXIFullScreenCover
{
    bool IsCovering();
}

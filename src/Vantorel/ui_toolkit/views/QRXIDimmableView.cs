namespace Vantorel.UI;

/// <summary>A view that darkens what lies below it.</summary>
public interface QRXIDimmableView : QRXIPresentableUIView
{
    /// <summary>Dim only on tablets.</summary>
    bool onlyDimTablet { get; }

    bool clickingDimmerDismissesView { get; }

    void ViewDismissedByClickingDimmer();

    /// <summary>Use the opaque safe-area dimmer instead of the shared dimmer.</summary>
    bool ShouldDoSafeAreaDim();
}

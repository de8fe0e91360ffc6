/*
 * Holds what the shared dimmer needs to place itself and route taps.
 */
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>One user of the shared dimmer.</summary>
public sealed class DimUser
{
    public QRXIDimmableView user;
    /// <summary>
    /// Null when the view is no Component; the dimmer then isn't moved for it.
    /// </summary>
    public Transform? userTransform;
    public OnBackgroundDimmerClicked? delOnTouch;

    public DimUser(QRXIDimmableView argUser, Transform? argUserTransform, OnBackgroundDimmerClicked? argDelOnTouch)
    {
        user = argUser;
        userTransform = argUserTransform;
        delOnTouch = argDelOnTouch;
    }
}

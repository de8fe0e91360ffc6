/*
 * Holds one options struct and forwards its values through getters; QRXBadge.Attach looks for this
 * component on the target's own object and applies the struct to the new badge.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Placed on an element that receives badges: how they sit on it.</summary>
public class QRXBadgeOptions : MonoBehaviour
{
    /// <summary>
    /// Starts at the bottom right with a centred pivot, no offset and visible text.
    /// </summary>
    public QRXButtonBadgeOptions _badgeOptions = new(1f);

    public QRXButtonBadgeOptions badgeOptions => _badgeOptions;
    public QRXBadge? template => _badgeOptions.template;
    public float scale => _badgeOptions.scale;
    public Vector2 offset => _badgeOptions.offset;
    public QRXBadge.Location badgeLocation => _badgeOptions.badgeLocation;
    public PivotPreset pivot => _badgeOptions.pivot;
    public bool textVisible => _badgeOptions.textVisible;
    public bool useCustomColor => _badgeOptions.useCustomColor;
    public Color customColor => _badgeOptions.customColor;
}

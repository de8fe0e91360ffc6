/*
 * Carries badge placement and appearance as one value. Both constructors end in the longer one,
 * which takes the caller's placement and fills in the text and colour settings itself; the
 * read-only properties expose the public fields.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>How a badge sits on an element: template, scale, offset, corner, pivot, text and colour.</summary>
public struct QRXButtonBadgeOptions
{
    public QRXBadge? _template;
    public float _scale;
    public Vector2 _offset;
    public QRXBadge.Location _badgeLocation;
    public PivotPreset _pivot;
    public bool _textVisible;
    public bool _useCustomColor;
    public Color _customColor;

    /// <summary>
    /// Only the scale is chosen here; the null template is passed on as it is, so readers of
    /// template must allow for null.
    /// </summary>
    public QRXButtonBadgeOptions(float argScale)
        : this(QRXBadge.Location.BottomRight, PivotPreset.MiddleCenter, Vector2.Zero, argScale, null) { }

    public QRXButtonBadgeOptions(QRXBadge.Location argLocation, PivotPreset argPivotPosition, Vector2 argPositionOffset, float argScale, QRXBadge? argBadgeTemplate)
    {
        _template = argBadgeTemplate;
        _scale = argScale;
        _offset = argPositionOffset;
        _badgeLocation = argLocation;
        _pivot = argPivotPosition;
        // These defaults come only from a constructor: a default value of the struct has hidden
        // text and scale 0.
        _textVisible = true;
        _useCustomColor = false;
        _customColor = Color.White;
    }

    public QRXBadge? template => _template;
    public float scale => _scale;
    public Vector2 offset => _offset;
    public QRXBadge.Location badgeLocation => _badgeLocation;
    public PivotPreset pivot => _pivot;
    public bool textVisible => _textVisible;
    public bool useCustomColor => _useCustomColor;
    public Color customColor => _customColor;
}

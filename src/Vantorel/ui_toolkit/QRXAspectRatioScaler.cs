/*
 * Measures its own rectangle once in Cache, then polls the parent's size in Update and rescales
 * when that size changes. The cached width and height are the basis of the scale, so a change of
 * this object's own size takes effect when Cache runs again, for example on the next enable.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Keeps its rectangle's proportions while fitting it inside its parent, by scaling it uniformly.</summary>
public class QRXAspectRatioScaler : MonoBehaviour
{
    public float aspectRatio = -1;
    public float invAspectRatio;
    public RectTransform? parentTrans, ourTrans;
    public float ourWidth, ourHeight;
    /// <summary>
    /// NaN compares unequal to everything, so the next Update after Cache sees a new size and
    /// rescales.
    /// </summary>
    [NonSerialized] private Vector2 lastParentSize = new(float.NaN, float.NaN);

    protected override void Start() => Cache();
    protected override void OnEnable() => Cache();

    private void Cache()
    {
        ourTrans = transform as RectTransform;
        parentTrans = transform.Parent as RectTransform;
        if (ourTrans is null) return;
        var r = ourTrans.rect;
        // Sizes below 1 in magnitude become 1 or -1 with their sign kept, and 0 becomes 1, so
        // neither ratio below divides by zero.
        ourWidth = MathF.Abs(r.Width) < 1 ? MathF.CopySign(1, r.Width == 0 ? 1 : r.Width) : r.Width;
        ourHeight = MathF.Abs(r.Height) < 1 ? MathF.CopySign(1, r.Height == 0 ? 1 : r.Height) : r.Height;
        aspectRatio = ourWidth / ourHeight;
        invAspectRatio = ourHeight / ourWidth;
        lastParentSize = new Vector2(float.NaN, float.NaN);
    }

    protected override void Update()
    {
        if (ourTrans is null || parentTrans is null || aspectRatio <= 0) { Cache(); if (ourTrans is null || parentTrans is null || aspectRatio <= 0) return; }
        var pr = parentTrans.rect;
        var size = new Vector2(pr.Width, pr.Height);
        if (size == lastParentSize) return;
        lastParentSize = size;
        // A parent of zero height counts as infinitely wide, which selects the height branch and
        // gives scale 0.
        float parentRatio = pr.Height == 0 ? float.PositiveInfinity : pr.Width / pr.Height;
        // Fits by height when the parent is relatively wider, otherwise by width. A 200x100 object
        // in a 300x100 parent gets 100 * 2 / 200 = 1; in a 100x100 parent it gets 100 * 0.5 / 100
        // = 0.5.
        float scale = (aspectRatio >= 1 && aspectRatio < parentRatio) || (aspectRatio < 1 && aspectRatio <= parentRatio)
            ? pr.Height * aspectRatio / ourWidth
            : pr.Width * invAspectRatio / ourHeight;
        ourTrans.LocalScale = new Vector3(scale, scale, 1);
    }
}

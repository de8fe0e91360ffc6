/*
 * Connects the tween bases to UI objects and materials: anchored positions, colours, alpha, slider
 * values, layout sizes and label text. Init passes timing and range down to a base and stores what
 * is specific to the kind. At a sample the base's PerformTween checks the target, computes the
 * value and hands it to an overridden write method. Range clamping therefore lives in the bases,
 * and the classes here decide only where a value goes. Kinds with a GetPooledTween fetch an
 * instance and run the same Init on it.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Moves a rect transform's anchored position (x and y; z stays 0, the world-space flag is always off).</summary>
public class QRXAnchoredPositionTweener : QRXTransformTweenerBase
{
    private static readonly QRXPool<QRXAnchoredPositionTweener> pool = CreateTweenerPool<QRXAnchoredPositionTweener>();

    /// <summary>
    /// The same object as the base's target, kept under its own type because anchoredPosition is
    /// not reachable through a Transform. The two references are set and cleared together.
    /// </summary>
    public RectTransform? rectTransform;

    public QRXAnchoredPositionTweener() { }

    public QRXAnchoredPositionTweener(Vector2 argFrom, Vector2 argTo, RectTransform? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// The overload to use for this kind: the inherited ones taking Vector3 do not set
    /// rectTransform, and WriteValue needs it.
    /// </summary>
    public void Init(Vector2 argFrom, Vector2 argTo, RectTransform? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // (10, 20) becomes (10, 20, 0) so that the vector base can tween it. The Vector3 arguments
        // select the transform base's overload.
        Init(new Vector3(argFrom, 0f), new Vector3(argTo, 0f), argTarget, false, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        rectTransform = argTarget;
    }

    /// <summary>
    /// Fetches and initialises here instead of through FetchInitialised, which would call the
    /// transform base's Init and leave rectTransform unset.
    /// </summary>
    public static QRXAnchoredPositionTweener GetPooledTween(Vector2 argFrom, Vector2 argTo, RectTransform? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void WriteValue(Vector3 argValue)
    {
        // Drops z again. The base has already checked its own target; this tests the separate
        // typed reference.
        if (rectTransform) rectTransform!.anchoredPosition = new Vector2(argValue.X, argValue.Y);
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // The base clears only its own target, so without this line a pooled instance would still
        // hold the rect transform.
        rectTransform = null;
    }
}

/// <summary>Tweens a UI graphic's colour (clamped).</summary>
public class QRXUIGraphicColorTweener : QRXColorTweener, QRXITargetTweener<Graphic>
{
    private static readonly QRXPool<QRXUIGraphicColorTweener> pool = CreateTweenerPool<QRXUIGraphicColorTweener>();

    /// <summary>
    /// Set by Init, tested by CanWrite before each write and cleared by CleanupTweenForReuse.
    /// </summary>
    protected Graphic? _target;

    /// <summary>
    /// Null before Init and again after cleanup, so callers should not expect a graphic from an
    /// idle tweener.
    /// </summary>
    public virtual Graphic? target => _target;

    public QRXUIGraphicColorTweener() { }

    public QRXUIGraphicColorTweener(Color argFrom, Color argTo, Graphic? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public void Init(Color argFrom, Color argTo, Graphic? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        // Assigned anew on each Init, null included; with null the tween still has its timing, but
        // its samples write nothing.
        _target = argTarget;
    }

    /// <summary>
    /// Initialises the fetched instance completely before returning it, so callers need no further
    /// Init.
    /// </summary>
    public static QRXUIGraphicColorTweener GetPooledTween(Color argFrom, Color argTo, Graphic? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override bool CanWrite() => _target;
    /// <summary>
    /// Called only after CanWrite has passed. The colour is already clamped: a factor of 1.2
    /// arrives as the end colour.
    /// </summary>
    protected override void WriteColor(Color argValue) => _target!.color = argValue;

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // Releases the graphic while the instance waits for reuse; later samples stop at CanWrite.
        _target = null;
    }
}

/// <summary>Base of the colour tweeners that write to a material.</summary>
public abstract class QRXMaterialTweenerBase : QRXColorTweener, QRXITargetTweener<Material>
{
    /// <summary>
    /// Subclasses write through this field. It is null until Init runs, so they rely on CanWrite
    /// having been asked first.
    /// </summary>
    protected Material? _target;

    public virtual Material? target => _target;

    public void Init(Color argFrom, Color argTo, Material? argMaterial, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        // Stored as a reference, so the colour changes show wherever this same material object is
        // used.
        _target = argMaterial;
    }

    /// <summary>
    /// Overrides the colour base's answer, which is true, so that a missing or destroyed material
    /// skips the whole sample and value stays at its last result.
    /// </summary>
    protected override bool CanWrite() => _target;
}

/// <summary>Tweens a named colour property of a material (the image flasher uses "_ColorAdd").</summary>
public class QRXMaterialColorNamedTweener : QRXMaterialTweenerBase
{
    private static readonly QRXPool<QRXMaterialColorNamedTweener> pool = CreateTweenerPool<QRXMaterialColorNamedTweener>();

    /// <summary>
    /// Starts as the material's standard colour property and is replaced by the name given to Init.
    /// </summary>
    public string colorName = Material.ColorProperty;

    public QRXMaterialColorNamedTweener() { }

    public QRXMaterialColorNamedTweener(Color argFrom, Color argTo, Material? argMaterial, string argColorName, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argMaterial, argColorName, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>A fresh pool-fetched tweener (the kind has no GetPooledTween; initialise it with <c>Init</c>).</summary>
    public static new QRXMaterialColorNamedTweener FetchPooled() => pool.Fetch();

    public void Init(Color argFrom, Color argTo, Material? argMaterial, string argColorName, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // Continues in the material base, which sets the colours and timing and then the material;
        // the name is not needed until the first write.
        Init(argFrom, argTo, argMaterial, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        colorName = argColorName;
    }

    /// <summary>
    /// Looks the property up by name at each sample, so a new colorName takes effect with the next
    /// write.
    /// </summary>
    protected override void WriteColor(Color argValue) => _target!.SetColor(colorName, argValue);
}

/// <summary>Fades a canvas group's alpha (clamped).</summary>
public class QRXCanvasGroupAlphaTweener : QRXTargetFloatTweenerBase<CanvasGroup>, QRXITargetTweener<CanvasGroup>
{
    private static readonly QRXPool<QRXCanvasGroupAlphaTweener> pool = CreateTweenerPool<QRXCanvasGroupAlphaTweener>();

    public QRXCanvasGroupAlphaTweener() { }

    public QRXCanvasGroupAlphaTweener(float argFrom, float argTo, CanvasGroup? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// Makes the base's protected InitFloat available to callers, with defaults for the optional
    /// arguments.
    /// </summary>
    public void Init(float argFrom, float argTo, CanvasGroup? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public static QRXCanvasGroupAlphaTweener GetPooledTween(float argFrom, float argTo, CanvasGroup? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    /// <summary>
    /// From 1 to 0, a factor of 0.25 sets 0.75. Clamping is between from and to, so end points
    /// outside 0..1 are passed on as they are.
    /// </summary>
    protected override void Write(CanvasGroup argTarget, float argValue) => argTarget.alpha = argValue;
}

/// <summary>Moves a slider's value (clamped between from and to).</summary>
public class QRXSliderValueTweener : QRXTargetFloatTweenerBase<Slider>, QRXITargetTweener<Slider>
{
    /// <summary>
    /// Creates an idle tweener without a slider; Init has to supply the range, target and timing.
    /// </summary>
    public QRXSliderValueTweener() { }

    public QRXSliderValueTweener(float argFrom, float argTo, Slider? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// Can be called again on a kept instance: range, slider and timing are all replaced.
    /// </summary>
    public void Init(float argFrom, float argTo, Slider? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// The float base calls this only for a live slider and has stored the same number in value
    /// beforehand.
    /// </summary>
    protected override void Write(Slider argTarget, float argValue) => argTarget.value = argValue;
}

/// <summary>Which size of a layout element a <see cref="QRXLayoutElementTweener"/> writes.</summary>
public enum LayoutElementProperty
{
    MinWidth = 0,
    MinHeight = 1,
    PreferredWidth = 2,
    PreferredHeight = 3,
}

/// <summary>Tweens one size of a layout element (clamped); an unknown property writes nothing.</summary>
public class QRXLayoutElementTweener : QRXTargetFloatTweenerBase<LayoutElement>, QRXITargetTweener<LayoutElement>
{
    private static readonly QRXPool<QRXLayoutElementTweener> pool = CreateTweenerPool<QRXLayoutElementTweener>();

    /// <summary>
    /// Chooses the branch in Write. Init sets it after InitFloat, which knows nothing of layout
    /// sizes.
    /// </summary>
    public LayoutElementProperty propertyToTween;

    public void Init(float argFrom, float argTo, LayoutElement? argTarget, LayoutElementProperty argProperty, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        propertyToTween = argProperty;
    }

    /// <summary>
    /// The property has no default here, so callers must name the size they want.
    /// </summary>
    public static QRXLayoutElementTweener GetPooledTween(float argFrom, float argTo, LayoutElement? argTarget, LayoutElementProperty argProperty,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argProperty, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void Write(LayoutElement argTarget, float argValue)
    {
        // There is no default branch, so for a number outside the enum the element stays
        // untouched, although value still advances.
        switch (propertyToTween)
        {
            case LayoutElementProperty.MinWidth: argTarget.minWidth = argValue; break;
            case LayoutElementProperty.MinHeight: argTarget.minHeight = argValue; break;
            case LayoutElementProperty.PreferredWidth: argTarget.preferredWidth = argValue; break;
            case LayoutElementProperty.PreferredHeight: argTarget.preferredHeight = argValue; break;
        }
    }
}

/// <summary>The text a numeric label shows for a value.</summary>
public delegate string ValueFormatter(float value);

/// <summary>Counts a label's number between two values (clamped), showing each through its formatter.</summary>
public class QRXNumericLabelTweener : QRXTargetFloatTweenerBase<Text>
{
    private static readonly QRXPool<QRXNumericLabelTweener> pool = CreateTweenerPool<QRXNumericLabelTweener>();

    /// <summary>
    /// Called once per sample with the unrounded value, so rounding, units and separators are its
    /// job.
    /// </summary>
    public ValueFormatter? valueFormatter;

    public void Init(float argFrom, float argTo, Text? argLabel, ValueFormatter? argFormatter, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // Passes the label to the float base as its target, so a destroyed label ends the sample
        // before the formatter is called.
        InitFloat(argFrom, argTo, argLabel, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        valueFormatter = argFormatter;
    }

    /// <summary>
    /// Takes the formatter as a required argument and replaces the one left by an earlier run.
    /// </summary>
    public static QRXNumericLabelTweener GetPooledTween(float argFrom, float argTo, Text? argLabel, ValueFormatter? argFormatter,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argLabel, argFormatter, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    /// <summary>Without a formatter the label is left alone (callers always give one).</summary>
    protected override void Write(Text argTarget, float argValue)
    {
        // From 0 to 250, a factor of 0.5 passes 125 to the formatter, and a factor of 1.1 passes
        // 250, so the count does not overshoot.
        if (valueFormatter is not null) argTarget.text = valueFormatter(argValue);
    }
}

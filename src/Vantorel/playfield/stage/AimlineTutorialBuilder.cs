using System.Numerics;
using Vantorel.Engine;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The aiming tutorial of a stage (the stage controller's <c>AimlineTutorialRoot</c> and its animation): above the
/// launch point a fingertip swings from side to side along an arc, a dotted guide from the launch point following
/// it, under the localised hint "Drag to aim, release to shoot!". The controller shows it while it waits for the first
/// shot of an attempt that was never undone, and hides it as soon as the player aims. The hint keeps clear of the
/// bricks: lower where they reach down below its height, and hidden where no room is left above the fingertip.
/// </summary>
public static class AimlineTutorialBuilder
{
    public const string RootName = "AimlineTutorial", ClipName = "AimlineTutorialSwing";
    /// <summary>Seconds of one swing, left to right and back.</summary>
    public const float SwingSeconds = 2.4f;
    /// <summary>Largest turn of the swing from straight up, in degrees.</summary>
    public const float SwingDegrees = 38f;
    /// <summary>Distance of the fingertip from the launch point, and the hint's height above it (cells).</summary>
    public const float FingerDistance = 3.1f, HintHeight = 4.6f;
    /// <summary>Height of the hint's letters and the width it wraps at (cells; the narrowest field is 7 cells wide).</summary>
    public const float HintSize = 0.62f, HintWrapWidth = 6.4f;
    /// <summary>Room kept between the hint's lines and a wall (cells).</summary>
    public const float HintWallMargin = 0.15f;
    /// <summary>Room kept between the hint's lines and a brick above them or the fingertip's swing below (cells).</summary>
    public const float HintClearance = 0.2f;

    /// <summary>Builds the tutorial under the launch point, inactive, and hands it and its animation to the controller.</summary>
    public static void Build(StageController controller, Transform launchPoint)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        root.transform.SetParent(launchPoint, false);

        var pivot = Child(root.transform, "Pivot", Vector3.Zero);
        for (int i = 1; i <= 3; i++)
            Disc(Child(pivot, "Guide" + i, new Vector3(0f, FingerDistance * i / 4f, 0f)), "ball", 0.75f, new EngineColor(1f, 1f, 1f, 0.6f), 4);
        var finger = Child(pivot, "Finger", new Vector3(0f, FingerDistance, 0f));
        Disc(Child(finger, "Glow", Vector3.Zero), "ball_glow", 2.6f, new EngineColor(1f, 1f, 1f, 0.5f), 5);
        Disc(Child(finger, "Tip", Vector3.Zero), "ball", 1.9f, EngineColor.White, 6);
        Disc(Child(finger, "Ring", Vector3.Zero), "extra_ball_ring", 0.8f, new EngineColor(1f, 1f, 1f, 0.8f), 6);

        var hintObject = new GameObject("Hint");
        hintObject.transform.SetParent(root.transform, false);
        hintObject.transform.LocalPosition = new Vector3(0f, HintHeight, 0f);
        var hint = hintObject.AddComponent<WorldText>();
        hint.fontSize = HintSize;
        hint.wrapWidth = HintWrapWidth;
        hint.outlineWidth = 0.05f;
        hint.sortingLayerName = PlayfieldTemplates.EffectLayer;
        hint.sortingOrder = 20;
        LocalizeText.Show(hint, new LocText(LocKey.VTL_AIM_TUTORIAL));

        var animation = root.AddComponent<Animation>();
        animation.clip = SwingClip();
        animation.AddClip(animation.clip, ClipName);
        animation.playAutomatically = true;

        controller.AimlineTutorialRoot = root;
        controller.AimlineTutorialAnimator = animation;
    }

    /// <summary>
    /// Places the hint. Sideways its lines stay inside the field (<paramref name="field"/>, world units) while the
    /// launch point lies near a wall; centred on the field when it is wider than the field, over the launch point where
    /// there is room. Upwards it sits at <see cref="HintHeight"/>, or lower, clear of the lowest of
    /// <paramref name="bricks"/> above its lines (a stage whose bricks start low), but never over the fingertip's
    /// swing: where no room is left between the two the hint is hidden (the fingertip still swings).
    /// </summary>
    public static void PlaceHint(GameObject root, Rect field, IReadOnlyList<BrickController> bricks)
    {
        var hint = root.transform.Find("Hint");
        if (hint?.gameObject.GetComponent<WorldText>() is not { } text || field.Width <= 0f) return;
        var size = text.PreferredSize;
        float half = size.X / 2f + text.outlineWidth + HintWallMargin;
        var launch = root.transform.Position;
        float x = half * 2f >= field.Width ? field.Center.X : Math.Clamp(launch.X, field.XMin + half, field.XMax - half);
        float halfHeight = size.Y / 2f + text.outlineWidth;
        float ceiling = LowestBrickBottom(bricks, x - size.X / 2f, x + size.X / 2f) - launch.Y;
        float y = Math.Min(HintHeight, ceiling - HintClearance - halfHeight);
        bool room = y - halfHeight >= FingerReach(root) + HintClearance;
        if (hint.gameObject.ActiveSelf != room) hint.gameObject.SetActive(room);
        hint.LocalPosition = new Vector3(x - launch.X, y, 0f);
    }

    /// <summary>The lowest bottom edge (world) of a visible brick across <paramref name="left"/>..<paramref name="right"/>; +∞ when none is.</summary>
    private static float LowestBrickBottom(IReadOnlyList<BrickController> bricks, float left, float right)
    {
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < bricks.Count; i++)
        {
            var brick = bricks[i];
            if (!brick || !brick.IsVisible() || brick.GetCoreSpriteRenderer() is not { } sprite) continue;
            var p = brick.GetPosition();
            var extent = sprite.boundsSize / 2f;
            if (p.X + extent.X <= left || p.X - extent.X >= right) continue;
            lowest = Math.Min(lowest, p.Y - extent.Y);
        }
        return lowest;
    }

    /// <summary>How high above the launch point the fingertip reaches at the top of its swing (world units).</summary>
    private static float FingerReach(GameObject root)
    {
        var tip = root.transform.Find("Pivot/Finger/Tip")?.gameObject.GetComponent<SpriteRenderer>();
        return FingerDistance + (tip is null ? 0f : tip.boundsSize.Y / 2f);
    }

    /// <summary>The swing: the pivot turns from one side to the other and back; the ring pulses as the tip presses.</summary>
    public static AnimationClip SwingClip()
    {
        var clip = new AnimationClip(ClipName) { wrapMode = AnimationWrapMode.Loop };
        float half = SwingSeconds / 2f;
        clip.SetCurve("Pivot", "localEulerAngles.z", new AnimationCurve(
            new Keyframe(0f, SwingDegrees), new Keyframe(half, -SwingDegrees), new Keyframe(SwingSeconds, SwingDegrees)));
        var pulse = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(half / 2f, 1.25f), new Keyframe(half, 0.8f),
            new Keyframe(half * 1.5f, 1.25f), new Keyframe(SwingSeconds, 0.8f));
        clip.SetCurve("Pivot/Finger/Ring", "localScale.x", pulse);
        clip.SetCurve("Pivot/Finger/Ring", "localScale.y", pulse);
        clip.length = SwingSeconds;
        return clip;
    }

    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = position;
        return go.transform;
    }

    private static void Disc(Transform at, string sprite, float size, EngineColor color, int order)
    {
        at.LocalScale = new Vector3(size, size, 1f);
        var renderer = at.gameObject.AddComponent<SpriteRenderer>();
        renderer.sprite = PlayfieldSprites.Get(sprite);
        renderer.color = color;
        renderer.sortingLayerName = PlayfieldTemplates.EffectLayer;
        renderer.sortingOrder = order;
    }
}

using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>The colours of the four goal slots (the fourth is the optional fourth slot's).</summary>
public sealed class HNZGoalColors
{
    public Color goal1Color = Color.White, goal2Color = Color.White, goal3Color = Color.White, goal4Color = Color.White;

    /// <summary>The colour of a 1-based slot number (1 to 4).</summary>
    public Color ForNumber(int number) => number switch { <= 1 => goal1Color, 2 => goal2Color, 3 => goal3Color, _ => goal4Color };
}

/// <summary>
/// The goal-progress toast of one layout: the goal's slot number (1 to 4) in that slot's colour, or the fourth
/// slot's own picture, and the toast's text; scaled to the toolbar's width and standing just above it.
/// </summary>
public class HNZGoalProgressToastElement : HNZToastElements
{
    public Text? goalNumberLabel;
    public Image?[] colorImages = Array.Empty<Image?>();
    public HNZGoalColors? goalColors;
    public GameObject? premiumGoalImage;
    public float yOffsetFromToolbar = 40f;

    public int shownNumber { get; private set; }

    public override void ConfigToast(HNZToastBaseConfig config, bool sizeToSafeArea)
    {
        if (config is HNZGoalsProgressToastConfig progress) SetToastGoalNumber(progress);
        base.ConfigToast(config, false);
        if (transform is not RectTransform rt) return;
        float width = HNZGoalToasts.ToolbarWidth();
        if (width > 0f && rt.rect.Width > 0f)
        {
            float s = width / rt.rect.Width;
            rt.LocalScale = new Vector3(s, s, 1f);
        }
        float canvasHeight = rt.GetComponentInParent<Canvas>()?.rootCanvas.transform is RectTransform canvas ? canvas.rect.Height : 0f;
        rt.LocalPosition = new Vector3(rt.LocalPosition.X, HNZGoalToasts.ToolbarTop() - canvasHeight / 2f + yOffsetFromToolbar, rt.LocalPosition.Z);
    }

    /// <summary>The number clamped to 1..4, its colour on every tinted image; the fourth slot's picture instead of the number for its goal.</summary>
    public void SetToastGoalNumber(HNZGoalsProgressToastConfig config)
    {
        shownNumber = Math.Clamp(config.goalNumber, 1, 4);
        if (goalNumberLabel is not null) goalNumberLabel.text = shownNumber.ToString(CultureInfo.InvariantCulture);
        if (goalColors is { } colors)
            foreach (var image in colorImages) if (image is not null) image.color = colors.ForNumber(shownNumber);
        if (premiumGoalImage is null) return;
        premiumGoalImage.SetActive(config.isPremiumGoal);
        goalNumberLabel?.gameObject.SetActive(!config.isPremiumGoal);
    }
}

/// <summary>
/// The goal toasts' place among the standard toasts: the two kinds registered with the toast system, and the
/// toolbar they are sized to and stand above (none: no scaling, the screen's bottom).
/// </summary>
public static class HNZGoalToasts
{
    /// <summary>Registers the goal-progress and new-goals kinds with their controller templates (a missing template registers nothing).</summary>
    public static void Register(HNZToastSystem system, HNZToastController? progressToastTemplate, HNZToastController? newGoalsToastTemplate)
    {
        system.AddToastSupport<HNZGoalsProgressToastConfig>(progressToastTemplate);
        system.AddToastSupport<HNZNewGoalsToastConfig>(newGoalsToastTemplate);
    }

    public static float ToolbarWidth() => HNZStandardUIManager.hnzInstance?.toolbar is HNZToolbarController bar ? bar.GetWidth() : 0f;

    public static float ToolbarTop() => HNZStandardUIManager.hnzInstance?.GetToolbarTop() ?? 0f;
}

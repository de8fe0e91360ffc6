using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;

namespace Vantorel.Goals;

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

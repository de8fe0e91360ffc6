using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The experience bar: a star badge (where experience particles land), a slider of the progress within the level,
/// "LEVEL n" over it and the icon of the next level's reward at its right end. It redraws itself every frame from the
/// experience manager's displayed total; it slides in from the right.
/// </summary>
public class XPDisplay : MonoBehaviour
{
    public RectTransform? xpParticleTarget;
    public Slider? xpProgressSlider;
    public Text? levelText;
    private int shownLevel = -1;
    private Text? shownLevelLabel;
    public Image? LevelUpReward;
    public GameObject? container;
    public Vector2 showPos;
    public float slideInDuration = 0.5f;

    private QRXTweenerBase? slideTweener;

    public RectTransform rectTransform => (RectTransform)transform;
    public VTLProgressionManager? progressionManager => VTLProgressionManager.gameInstance;
    public bool isShowing => rectTransform.anchoredPosition.LengthSquared() < 1e-10f;

    protected override void Update() => RefreshDisplay();

    protected override void OnDestroy() => slideTweener?.Remove(false, false);

    /// <summary>The slider, the label and the next reward's icon from the displayed total; nothing without the experience manager.</summary>
    public void RefreshDisplay()
    {
        var manager = progressionManager;
        if (manager is null) return;
        int xp = Math.Max(0, manager.displayedXP);
        xpProgressSlider?.SetValueWithoutNotify(xp % VTLProgressionManager.XP_PER_LEVEL / (float)VTLProgressionManager.XP_PER_LEVEL);
        int level = VTLProgressionManager.GetLevelFromXP(xp);
        if (levelText is not null && (level != shownLevel || !ReferenceEquals(levelText, shownLevelLabel)))
        {
            shownLevel = level;
            shownLevelLabel = levelText;
            ShowLevel(levelText, level);
        }
        var table = manager.levelUpRewardsConfig?.LevelUpRewards;
        if (table is { Count: > 0 }) SetNextRewardSprite(table[PlayfieldMath.Modulo(level - 1, table.Count)]);
    }

    /// <summary>
    /// Binds the label to <paramref name="level"/>'s text; its own method, so that the closure over the level is made
    /// only when the level changes and not at the top of every frame's refresh.
    /// </summary>
    private static void ShowLevel(Text label, int level) => LocalizeText.Show(label, LocText.Of(() => LevelLabel(level)));

    /// <summary>"LEVEL n" in the current language.</summary>
    public static string LevelLabel(int level)
        => LocKey.HNZ_PROGRESSION_BAR_LEVEL.Format(level.ToString(CultureInfo.InvariantCulture)).ToUpperInvariant();

    public void SetNextRewardSprite(BonusReward? reward)
    {
        if (LevelUpReward is null || reward is null) return;
        LevelUpReward.gameObject.SetActive(true);
        LevelUpReward.sprite = VTLRewardIcons.Get(reward.rewardSprite);
    }

    public void ShowImmediately()
    {
        slideTweener?.Remove(false, false);
        rectTransform.anchoredPosition = showPos;
        container?.SetActive(true);
    }

    public void VanishImmediately()
    {
        slideTweener?.Remove(false, false);
        container?.SetActive(false);
        rectTransform.anchoredPosition += new Vector2(rectTransform.rect.Width, 0f);
    }

    public void Show(Action? onComplete)
    {
        if (!this)
        {
            onComplete?.Invoke();
            return;
        }
        container?.SetActive(true);
        slideTweener?.Remove(false, false);
        var rect = rectTransform;
        var from = rect.anchoredPosition;
        var to = showPos;
        slideTweener = new QRXGenericTweener(t =>
        {
            if (rect) rect.anchoredPosition = Vector2.Lerp(from, to, t);
        }, slideInDuration, 0f, TweenEasing.Linear, () => onComplete?.Invoke());
        slideTweener.Start();
    }

    /// <summary>
    /// An experience display in the game's style inside a holder placed at <paramref name="anchor"/> of the parent
    /// (the display itself sits at (0, 0) of the holder when shown, so <see cref="isShowing"/> reads its place).
    /// </summary>
    public static XPDisplay Build(RectTransform parent, Vector2 anchor, Vector2 position, float width = 1100f)
    {
        const float height = 200f;
        var holder = UIObjects.CreateRect("XPDisplayHolder", parent, anchor, anchor, position, new Vector2(width, height), anchor);
        var root = UIObjects.CreateRect("XPDisplay", holder);
        root.Stretch();
        var display = root.gameObject.AddComponent<XPDisplay>();
        var box = UIObjects.CreateRect("Container", root);
        box.Stretch();
        display.container = box.gameObject;

        var bar = UIObjects.CreateRect("Bar", box, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(10f, 0f), new Vector2(-180f, 140f));
        VTLTheme.Layer(bar, "Shadow", VTLTheme.PanelShadow, 0, -12f, 0, 12f);
        VTLTheme.Layer(bar, "Rim", VTLTheme.PanelRim);
        var track = UIObjects.CreateRect("Track", bar);
        track.Stretch(8f, 8f, 8f, 8f);
        VTLTheme.Inset(track);

        var fillArea = UIObjects.CreateRect("FillArea", track);
        fillArea.Stretch(6f, 6f, 6f, 6f);
        var fill = VTLTheme.Layer(fillArea, "Fill", VTLTheme.PrimaryFace).rectTransform;
        var shine = UIObjects.CreateRect("Shine", fill, new Vector2(0f, 0.55f), new Vector2(1f, 0.9f), Vector2.Zero, new Vector2(-16f, 0f));
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.22f));
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        slider.SetValueWithoutNotify(0f);
        display.xpProgressSlider = slider;

        var label = VTLTheme.Label(track, "Level", VTLTextStyle.Button);
        label.rectTransform.Stretch(130f, 0f, 110f, 0f);
        label.fontSize = 92;
        label.enableAutoSizing = true;
        label.enableWordWrapping = false;
        label.fontSizeMin = 48;
        label.fontSizeMax = 92;
        display.levelText = label;

        var star = UIObjects.CreateRect("XPStar", box, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 4f), new Vector2(200f, 200f));
        var starImage = star.gameObject.AddComponent<Image>();
        starImage.sprite = VTLRewardIcons.Get(VTLRewardIcons.XPStar);
        starImage.raycastTarget = false;
        display.xpParticleTarget = star;

        var rewardBack = UIObjects.CreateRect("NextReward", box, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(180f, 180f));
        var ring = rewardBack.gameObject.AddComponent<Image>();
        ring.sprite = ProceduralTextures.Circle(128);
        ring.color = VTLTheme.PanelRim;
        ring.raycastTarget = false;
        var rewardRect = UIObjects.CreateRect("Icon", rewardBack);
        rewardRect.Stretch(14f, 14f, 14f, 14f);
        var reward = rewardRect.gameObject.AddComponent<Image>();
        reward.preserveAspect = true;
        reward.raycastTarget = false;
        reward.gameObject.SetActive(false);
        display.LevelUpReward = reward;
        display.RefreshDisplay();
        return display;
    }
}

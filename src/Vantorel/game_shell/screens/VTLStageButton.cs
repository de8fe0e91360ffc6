using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>The look states of a stage button, by name and by their stable hash (computed once).</summary>
public static class VTLStageButtonStates
{
    public const string Locked = "StageButton_Locked";
    public const string Unlock = "StageButton_Unlock";
    public const string Current = "StageButton_Current";
    public const string Pass = "StageButton_Pass";
    public const string Passed = "StageButton_Passed";

    public static readonly int LockedHash = StringToHash(Locked);
    public static readonly int UnlockHash = StringToHash(Unlock);
    public static readonly int CurrentHash = StringToHash(Current);
    public static readonly int PassHash = StringToHash(Pass);
    public static readonly int PassedHash = StringToHash(Passed);

    /// <summary>The same number for the same name in every run (FNV-1a over the UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public static string NameOf(int hash) =>
        hash == LockedHash ? Locked : hash == UnlockHash ? Unlock : hash == CurrentHash ? Current : hash == PassHash ? Pass : hash == PassedHash ? Passed : "";
}

/// <summary>What a stage button asks of the thing that plays its looks (the drawn look, or a recording fake in tests).</summary>
public interface IStageButtonAnimator
{
    void SetLookSet(VTLStageLookSet lookSet);
    void Play(int stateHash);
}

/// <summary>The colours and badge of one stage type's buttons.</summary>
public sealed class VTLStageLookSet
{
    public StageType stageType;
    public Color face, rim, shadow, glow;
    /// <summary>The corner badge (none for plain stages).</summary>
    public Func<Sprite>? badge;
    public Color badgeBack;

    /// <summary>The look sets by stage type: plain blue, hard red with a skull, extra hard purple with a flame, picture teal.</summary>
    public static List<VTLStageLookSet> CreateDefaults() => new()
    {
        new() { stageType = StageType.Default, face = Color.FromBytes(48, 170, 255), rim = Color.FromBytes(170, 226, 255), shadow = Color.FromBytes(20, 74, 170), glow = Color.FromBytes(120, 220, 255) },
        new() { stageType = StageType.Hard, face = Color.FromBytes(255, 66, 92), rim = Color.FromBytes(255, 184, 190), shadow = Color.FromBytes(150, 16, 44), glow = Color.FromBytes(255, 120, 120),
            badge = () => VTLSelectArt.Skull, badgeBack = Color.FromBytes(60, 14, 40) },
        new() { stageType = StageType.ExtraHard, face = Color.FromBytes(150, 60, 255), rim = Color.FromBytes(255, 150, 60), shadow = Color.FromBytes(70, 16, 140), glow = Color.FromBytes(255, 140, 60),
            badge = () => VTLSelectArt.Flame, badgeBack = Color.FromBytes(50, 10, 70) },
        new() { stageType = StageType.Picture, face = Color.FromBytes(30, 206, 170), rim = Color.FromBytes(180, 255, 230), shadow = Color.FromBytes(10, 110, 96), glow = Color.FromBytes(140, 255, 220),
            badge = () => VTLSelectArt.Picture, badgeBack = Color.FromBytes(14, 70, 80) },
    };
}

/// <summary>
/// One stage node of the stage-select screen: its number, look (by stage type, and locked, current or passed), best
/// stars under it and the arrows towards the next stage. It plays the win animation (new stars pop in one by one,
/// then the arrows grow) and the unlock animation when the screen is refreshed after a won stage; a tap on an
/// unlocked stage opens its level-start popup (or deals it while that popup does not exist).
/// </summary>
public class VTLStageButton : MonoBehaviour
{
    public const string OnlyUpTo3Stars = "Only Up to 3 Stars Available";

    public Button? button;
    public List<GameObject> nextArrows = new();
    public Text? levelNumberText;
    public GameObject? starLeft, starLeftCenter, starCenter, starRightCenter, starRight;
    public Vector3 targetStarSize = Vector3.One;
    public float starStretchFactor = 1.1f;
    public IStageButtonAnimator? animator;
    /// <summary>The look set of each stage type (Default 0, Hard 1, ExtraHard 2, Picture 3); a missing entry keeps the current set.</summary>
    public List<VTLStageLookSet?> animControllers = new();
    /// <summary>The layout this button belongs to; its input rule applies to the button.</summary>
    public VTLStageSelectScreenElements? elements;

    [NonSerialized] public QRXTweenSequencer? StarsInAnimations;
    [NonSerialized] public QRXTweenerBase? unlockTween;
    [NonSerialized] public int levelIndex = -1;
    [NonSerialized] public Action? onAnimComplete;

    private static VTLGameLogic? Logic => VTLGameLogic.instance;
    private static OrbalonScreenTransitionAnimationParameters Timing =>
        Logic?.screenController?.transitionAnimationParams ?? new OrbalonScreenTransitionAnimationParameters();

    public bool isStageUnlocked => (Logic?.highestUnlockedLevelIndex ?? 0) >= levelIndex;
    public bool animatingWin => StarsInAnimations is { isPlaying: true };
    public bool animatingUnlock => unlockTween is { tweenRunning: true };

    /// <summary>False while the screen blocks input, a screen transition animates or a popup is displayed.</summary>
    public bool inputAllowed
    {
        get
        {
            if (elements is not null && !elements.inputAllowed) return false;
            if (Logic?.screenController?.isAnimatingScreenTransition == true) return false;
            return VTLUIManager.gameInstance?.IsAnyViewDisplayed() != true;
        }
    }

    public IEnumerable<GameObject> StarPlaces => new[] { starLeft, starLeftCenter, starCenter, starRightCenter, starRight }.OfType<GameObject>();

    /// <summary>Unassigned, stars hidden, the tap handler set to <see cref="OnNodePressed"/>.</summary>
    public void Init()
    {
        levelIndex = -1;
        SetStarsActive(false);
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnNodePressed);
        }
    }

    /// <summary>Assigns a level and chooses its static look, or starts its unlock or win animation.</summary>
    public void SetLevelData(int index)
    {
        var logic = Logic;
        levelIndex = index;
        if (levelNumberText is not null) levelNumberText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (logic is null) return;
        int type = (int)(logic.GetStageFromLevelIndex(index)?.stageType ?? StageType.Default);
        if (type >= 0 && type < animControllers.Count && animControllers[type] is { } set) animator?.SetLookSet(set);
        foreach (var arrow in nextArrows) arrow.SetActive(false);
        var timing = Timing;
        float wait = timing.screenTransitionDuration + timing.screenTransitionDelay;

        unlockTween?.Remove(false, false);
        unlockTween = null;
        if (logic.recentlyUnlockedStageIndex == index)
        {
            animator?.Play(VTLStageButtonStates.LockedHash);
            unlockTween = new QRXGenericTweener(wait, () =>
            {
                SetStarsActive(false);
                VTLAudioHooks.instance?.chapterNextLevelUnlockSound?.Play();
                AnimateUnlock();
                logic.recentlyUnlockedStageIndex = -1;
            });
            unlockTween.Start();
        }
        else if (logic.recentlyCompletedStageIndex == index)
        {
            animator?.Play(logic.highestUnlockedLevelIndex == index + 1 ? VTLStageButtonStates.CurrentHash : VTLStageButtonStates.PassedHash);
            SetStarsActive(Math.Max(0, (logic.mostRecentStageResults?.previousStarRecord ?? 0)));
            unlockTween = new QRXGenericTweener(wait, () =>
            {
                SetStarsActive(false);
                AnimateProgress(0, logic.mostRecentStageResults?.starsEarned ?? 0, null);
                logic.recentlyCompletedStageIndex = -1;
                PayRewardedVideoDiamonds(logic);
            });
            unlockTween.Start();
        }
        else
        {
            SetStageColor();
            SetStarsActive(logic.GetNumStarsFromLevelIndex(index));
        }
    }

    /// <summary>The diamonds won in the results screen's video minigame: paid once, here, flying to the diamond display.</summary>
    private void PayRewardedVideoDiamonds(VTLGameLogic logic)
    {
        int amount = logic.diamondsFromRVforStage;
        if (amount <= 0) return;
        logic.diamondsFromRVforStage = 0;
        var wallet = logic.diamondWallet;
        wallet.AddRewardedDiamonds(amount, DiamondRewardSource.RV, true);
        if (transform is RectTransform rt) VTLUIBurst.Play(rt, Vector2.Zero, Color.FromBytes(90, 220, 255), 14);
        // The paid diamonds fly from this button to the diamond display, which counts them up when the first lands.
        var ui = VTLUIManager.gameInstance;
        if (ui is null)
        {
            wallet.RefreshCurrencyDisplay();
            return;
        }
        ui.PlayDiamondParticles(transform, amount, () =>
        {
            var display = ui.GetCurrentDiamondDisplay();
            display?.IterateResultsDiamondDisplay(amount);
            display?.CurrencyPulseAnimation(null);
        }, wallet.RefreshCurrencyDisplay);
    }

    /// <summary>The static look: locked, the frontier without stars (current), otherwise passed with the arrows shown.</summary>
    public void SetStageColor()
    {
        var logic = Logic;
        int highest = logic?.highestUnlockedLevelIndex ?? 0;
        if (highest < levelIndex) animator?.Play(VTLStageButtonStates.LockedHash);
        else if (highest == levelIndex && (logic?.GetNumStarsFromLevelIndex(levelIndex) ?? 0) == 0) animator?.Play(VTLStageButtonStates.CurrentHash);
        else
        {
            animator?.Play(VTLStageButtonStates.PassedHash);
            foreach (var arrow in nextArrows)
            {
                arrow.SetActive(true);
                arrow.transform.LocalScale = Vector3.One;
            }
        }
    }

    public void SetStarsActive(bool active)
    {
        foreach (var star in StarPlaces) star.SetActive(active);
    }

    /// <summary>0 or less hides all; 1 shows the centre; 2 the two inner places; 3 or more left, centre and right.</summary>
    public void SetStarsActive(int stars)
    {
        SetStarsActive(false);
        foreach (var star in GetStarGroup(Math.Clamp(stars, 0, 3)))
        {
            star.SetActive(true);
            star.transform.LocalScale = targetStarSize;
        }
    }

    /// <summary>The star places for 0 to 3 stars, left to right.</summary>
    public List<GameObject> GetStarGroup(int totalStars) => totalStars switch
    {
        0 => new List<GameObject>(),
        1 => new[] { starCenter }.OfType<GameObject>().ToList(),
        2 => new[] { starLeftCenter, starRightCenter }.OfType<GameObject>().ToList(),
        3 => new[] { starLeft, starCenter, starRight }.OfType<GameObject>().ToList(),
        _ => throw new ArgumentOutOfRangeException(nameof(totalStars), totalStars, OnlyUpTo3Stars),
    };

    /// <summary>The win animation: the new stars pop in one by one, then the arrows grow, then a pause.</summary>
    public void AnimateProgress(int previousStars, int starsEarned, Action? onComplete)
    {
        var logic = Logic;
        animator?.Play(logic is not null && logic.highestUnlockedLevelIndex == levelIndex + 1 ? VTLStageButtonStates.PassHash : VTLStageButtonStates.PassedHash);
        var group = GetStarGroup(Math.Max(0, starsEarned - previousStars));
        SetStarsActive(false);
        StarsInAnimations?.CancelSequence(false, false);
        var sequence = new QRXTweenSequencer();
        StarsInAnimations = sequence;
        var t = Timing;
        var stretch = new Vector3(targetStarSize.X * starStretchFactor, targetStarSize.Y * starStretchFactor, 0f);
        float length = 0f;
        var sounds = VTLAudioHooks.instance?.starAppearStageScreen;
        for (int i = 0; i < group.Count; i++)
        {
            var star = group[i];
            int n = i;
            float popDelay = t.starStretchDelay * (t.starStretchSequencialMultiplier * i);
            var pop = new QRXGenericTweener(f => star.transform.LocalScale = stretch * f, t.starStretchDuration, popDelay, t.starStretchEasing);
            pop.onTweenBegan += () =>
            {
                star.SetActive(true);
                star.transform.LocalScale = Vector3.Zero;
            };
            pop.SetOnTweenCompleted(() => { if (sounds is not null && n < sounds.Length) sounds[n]?.Play(); });
            var squash = new QRXGenericTweener(f => star.transform.LocalScale = Vector3.Lerp(stretch, targetStarSize, f), t.starSquashDuration,
                popDelay + t.starStretchDuration, t.starSquashEasing);
            sequence.AddTweener(pop);
            sequence.AddTweener(squash);
            length = MathF.Max(length, popDelay + t.starStretchDuration + t.starSquashDuration);
        }
        if (nextArrows.Count > 0)
        {
            foreach (var arrow in nextArrows) arrow.SetActive(false);
            var arrows = new QRXGenericTweener(f => { foreach (var a in nextArrows) a.transform.LocalScale = new Vector3(f, f, 1f); },
                t.arrowTweenDuration, length * t.arrowSequentialMultiplier + t.arrowTweenDelay);
            arrows.onTweenBegan += () =>
            {
                foreach (var a in nextArrows)
                {
                    a.SetActive(true);
                    a.transform.LocalScale = Vector3.Zero;
                }
                VTLAudioHooks.instance?.arrowAppearStageScreen?.Play();
            };
            sequence.AddTweener(arrows);
            length = MathF.Max(length, length * t.arrowSequentialMultiplier + t.arrowTweenDelay + t.arrowTweenDuration);
        }
        sequence.AddTweener(new QRXGenericTweener(length + t.postStageAnimsDelay, (OnTweenCompletedCallback?)null));
        sequence.onSequenceCompleted += (cancelled, _) =>
        {
            if (cancelled) return;
            onComplete?.Invoke();
            var after = onAnimComplete;
            onAnimComplete = null;
            after?.Invoke();
        };
        sequence.StartSequence();
    }

    public void AnimateUnlock() => animator?.Play(VTLStageButtonStates.UnlockHash);

    /// <summary>The tap: nothing while input is not allowed; a locked stage plays its sound; else the level-start popup.</summary>
    public void OnNodePressed()
    {
        if (!inputAllowed) return;
        var logic = Logic;
        if (logic is null || levelIndex < 0) return;
        if (!isStageUnlocked)
        {
            VTLAudioHooks.instance?.lockedNodeTappedSound?.Play();
            (animator as VTLStageButtonLook)?.Shake();
            return;
        }
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageClicked(levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (!logic.IsLevelPlayable(levelIndex))
        {
            logic.RefuseUnplayableLevel(levelIndex);
            return;
        }
        var ui = GameShellNeighbours.UI;
        if (ui is not null && ui.IsLevelStartPopupAvailable(levelIndex))
        {
            ui.ShowLevelSelectPopup(levelIndex);
            return;
        }
        // No level-start popup yet: the stage is dealt at once.
        logic.SelectChapter(VTLGameLogic.GetChapterIndex(levelIndex));
        if (!logic.DealGame(levelIndex, new VTLStageStartParameters
            {
                startPoint = VTLGameLogic.StageStartPoint.StageSelect,
                selectedBoosts = new List<VTLBoostConfigurationBase>(),
            }))
            return;
        if (GameShellNeighbours.Stage is { } stage)
        {
            stage.RegisterOnReadyListener(logic.ApplyStageStartParameters);
            stage.RegisterOnReadyListener(logic.TryStartBoostSequence);
        }
    }

    public void TryPressNode() => OnNodePressed();

    protected override void OnDisable()
    {
        // A refresh while hidden starts the animations again only while the recent indices are still set.
        unlockTween?.Remove(false, false);
    }
}

/// <summary>A button whose body sinks and shrinks a little while pressed.</summary>
public class VTLNodeButton : Button
{
    public Transform? body;
    public const float PressedScale = 0.92f;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (body is null) return;
        float s = state == SelectionState.Pressed ? PressedScale : 1f;
        body.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The drawn look of a stage button: a round face on its shadow with a rim and a shine, the number, the lock, the
/// stage type's badge, a glow and a ring that pulse on the current stage. It plays the look states: Locked (dimmed,
/// with the lock), Unlock (the lock shakes and bursts away while the face lights up), Current (pulsing), Pass (a pop
/// with a burst) and Passed.
/// </summary>
public class VTLStageButtonLook : MonoBehaviour, IStageButtonAnimator
{
    public const float UnlockSeconds = 0.9f;
    public const float PassSeconds = 0.45f;

    public RectTransform? body, glow, ring, lockIcon, badge;
    public Image? face, rim, shadow, badgeIcon, badgeBack, glowImage, ringImage;
    public Text? number;
    public VTLStageLookSet lookSet = VTLStageLookSet.CreateDefaults()[0];

    [NonSerialized] private int state = VTLStageButtonStates.LockedHash;
    [NonSerialized] private float time;
    [NonSerialized] private float shakeTime = -1f;

    public string currentStateName => VTLStageButtonStates.NameOf(state);

    public void SetLookSet(VTLStageLookSet set)
    {
        lookSet = set;
        if (badge is not null) badge.gameObject.SetActive(set.badge is not null);
        if (set.badge is not null && badgeIcon is not null) badgeIcon.sprite = set.badge();
        if (badgeBack is not null) badgeBack.color = set.badgeBack;
        Apply(state == VTLStageButtonStates.LockedHash ? 0f : 1f);
    }

    public void Play(int stateHash)
    {
        state = stateHash;
        time = 0f;
        bool locked = stateHash == VTLStageButtonStates.LockedHash || stateHash == VTLStageButtonStates.UnlockHash;
        if (lockIcon is not null)
        {
            lockIcon.gameObject.SetActive(locked);
            lockIcon.LocalScale = Vector3.One;
            lockIcon.LocalEulerAngles = Vector3.Zero;
        }
        if (lockIcon?.GetComponent<Image>() is { } lockImage) lockImage.color = Color.White;
        bool current = stateHash == VTLStageButtonStates.CurrentHash;
        glow?.gameObject.SetActive(current);
        ring?.gameObject.SetActive(current);
        if (body is not null) body.LocalScale = Vector3.One;
        Apply(locked ? 0f : 1f);
        if (stateHash == VTLStageButtonStates.PassHash && transform is RectTransform rt) VTLUIBurst.Play(rt, Vector2.Zero, VTLSelectArt.Gold, 16);
    }

    /// <summary>A short shake (a tap on a locked stage).</summary>
    public void Shake() => shakeTime = 0f;

    /// <summary>Colours between the locked look (0) and the lit one (1).</summary>
    private void Apply(float lit)
    {
        var grey = Color.FromBytes(92, 88, 120);
        Color Mix(Color c) => Color.Lerp(Color.Lerp(c, grey, 0.7f) * new Color(0.8f, 0.8f, 0.85f, 1f), c, lit);
        if (face is not null) face.color = Mix(lookSet.face);
        if (rim is not null) rim.color = Mix(lookSet.rim);
        if (shadow is not null) shadow.color = Mix(lookSet.shadow);
        if (number is not null) number.color = Color.Lerp(Color.FromBytes(190, 186, 210), Color.White, lit);
        if (badgeIcon is not null) badgeIcon.color = Color.Lerp(new Color(0.6f, 0.6f, 0.6f, 1f), Color.White, lit);
        if (glowImage is not null) glowImage.color = lookSet.glow.WithAlpha(0.85f);
        if (ringImage is not null) ringImage.color = lookSet.glow;
    }

    protected override void Update()
    {
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        time += dt;
        if (state == VTLStageButtonStates.CurrentHash)
        {
            float s = 1f + 0.06f * MathF.Sin(time * 5.2f);
            if (body is not null) body.LocalScale = new Vector3(s, s, 1f);
            if (glow is not null) glow.LocalScale = new Vector3(s * 1.04f, s * 1.04f, 1f);
            float r = time * 0.9f % 1f;
            if (ring is not null) ring.LocalScale = new Vector3(1f + r * 0.55f, 1f + r * 0.55f, 1f);
            if (ringImage is not null) ringImage.color = lookSet.glow.WithAlpha((1f - r) * 0.9f);
        }
        else if (state == VTLStageButtonStates.UnlockHash)
        {
            float t = time / UnlockSeconds;
            if (lockIcon is not null)
            {
                if (t < 0.45f) lockIcon.LocalEulerAngles = new Vector3(0, 0, 14f * MathF.Sin(time * 40f) * (1f - t));
                else
                {
                    float k = Math.Clamp((t - 0.45f) / 0.3f, 0f, 1f);
                    lockIcon.LocalScale = new Vector3(1f + k * 0.8f, 1f + k * 0.8f, 1f);
                    if (lockIcon.GetComponent<Image>() is { } img) img.color = new Color(1f, 1f, 1f, 1f - k);
                    if (k >= 1f) lockIcon.gameObject.SetActive(false);
                }
            }
            if (t >= 0.45f && t - dt / UnlockSeconds < 0.45f && transform is RectTransform rt) VTLUIBurst.Play(rt, Vector2.Zero, lookSet.glow, 18);
            Apply(Math.Clamp((t - 0.4f) / 0.4f, 0f, 1f));
            if (t >= 1f) Play(VTLStageButtonStates.CurrentHash);
        }
        else if (state == VTLStageButtonStates.PassHash)
        {
            float t = Math.Clamp(time / PassSeconds, 0f, 1f);
            float s = 1f + 0.22f * MathF.Sin(t * MathF.PI) * (1f - t * 0.3f);
            if (body is not null) body.LocalScale = new Vector3(s, s, 1f);
        }
        if (shakeTime >= 0f && body is not null)
        {
            shakeTime += dt;
            float k = 1f - shakeTime / 0.35f;
            body.anchoredPosition = new Vector2(k > 0f ? 12f * k * MathF.Sin(shakeTime * 60f) : 0f, 0f);
            if (k <= 0f) shakeTime = -1f;
        }
    }
}

/// <summary>A burst of sparkles flying out from a point of a rectangle and fading (an unlock, a win, a reward landing).</summary>
public class VTLUIBurst : MonoBehaviour
{
    public const float Seconds = 0.75f;
    private readonly List<(RectTransform rect, Image image, Vector2 velocity, float spin)> sparks = new();
    private float time;
    private Color color;

    public static VTLUIBurst Play(RectTransform parent, Vector2 position, Color color, int count)
    {
        var root = UIObjects.CreateRect("Burst", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, Vector2.Zero);
        var burst = root.gameObject.AddComponent<VTLUIBurst>();
        burst.color = color;
        var random = new Random(count * 7919 + (int)(position.X * 31 + position.Y));
        for (int i = 0; i < count; i++)
        {
            float angle = (i + (float)random.NextDouble() * 0.6f) / count * MathF.Tau;
            float speed = 380f + (float)random.NextDouble() * 320f;
            float size = 34f + (float)random.NextDouble() * 34f;
            var spark = UIObjects.CreateRect("Spark", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = spark.gameObject.AddComponent<Image>();
            image.sprite = i % 3 == 0 ? VTLSelectArt.Glow : VTLSelectArt.Sparkle;
            image.raycastTarget = false;
            image.color = i % 2 == 0 ? color : Color.White;
            burst.sparks.Add((spark, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, ((float)random.NextDouble() - 0.5f) * 600f));
        }
        return burst;
    }

    protected override void Update()
    {
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        time += dt;
        float t = time / Seconds;
        foreach (var (rect, image, velocity, spin) in sparks)
        {
            float ease = 1f - (1f - MathF.Min(t, 1f)) * (1f - MathF.Min(t, 1f));
            rect.anchoredPosition = velocity * ease * 0.6f;
            rect.LocalEulerAngles = new Vector3(0, 0, spin * time);
            float s = 1f - t * 0.6f;
            rect.LocalScale = new Vector3(s, s, 1f);
            image.color = image.color.WithAlpha(MathUtil.Clamp01(1.2f - t * 1.2f));
        }
        if (t >= 1f) EngineObject.Destroy(gameObject);
    }
}

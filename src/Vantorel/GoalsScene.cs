/*
 * Builds in code, with no stored layout, the interface of the daily goals demonstration: the goals
 * menu, its tutorial, two toasts and a substitute goals button. Register stores factories for the
 * toasts and the scene; when the scene is built, a driver is made and a goals manager is added to
 * the driver's own object. The public builders each create a tree of rects, store its pieces in
 * the fields of a controller or element component, and return that component, or the pieces
 * themselves for the goals button. They share small private helpers for marks, stars, glows, check
 * marks and reward lines, and keep no state between calls. Pieces for a later state are created
 * inactive, so whoever drives the view has to switch them on. FitInWindow then works each frame to
 * keep the tall panels inside the window.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;
using HNZDealDescription = Vantorel.SagaMap.HNZDealDescription;

namespace Vantorel;

/// <summary>
/// The developer scene "Goals": daily goals as a game that used them would show them, on a clock of its own. A goals
/// manager with sample goals (clear a stage, clear three stages, clear five stages) opens the game's goals menu; the
/// goal toasts show through the standard toast system (never while a view shows). Keys: W closes the menu and wins a
/// stage (the goals it meets show a progress toast), A closes and reopens the menu with the awards (completion,
/// pause, and with all three the bonus with its glows and confetti), N moves the clock to 23:59:57 (the rows flip to
/// new goals at midnight while the menu stays open), T shows the goals tutorial, G closes the menu and shows the new-goals toast (it flies onto
/// the goals button, which is then badged), R starts again.
/// </summary>
public static class GoalsScene
{
    public const string SceneName = "Goals";

    /// <summary>The template-table keys of the two goal toasts' controllers, and their element sets' keys.</summary>
    public static readonly string ProgressToastPath = OrbalonLazyLoadingDefinitions.ResourceKeyFor(nameof(OrbalonLazyLoadingDefinitions.goalsProgressToast)),
        NewGoalsToastPath = OrbalonLazyLoadingDefinitions.ResourceKeyFor(nameof(OrbalonLazyLoadingDefinitions.newGoalsToast));
    /// <summary>
    /// These keys join two registrations: the element set is registered under the key, and the
    /// matching controller is given the same key to find it. Changing the text in one place is
    /// enough as long as both go through these constants.
    /// </summary>
    public const string ProgressToastElementsPath = "UI/Goals/ProgressToastElements", NewGoalsToastElementsPath = "UI/Goals/NewGoalsToastElements";

    /// <summary>
    /// Hands over factories, so no toast objects are made by the registration itself. The element
    /// sets and the controllers are separate templates, which lets a controller be built without
    /// knowing how its elements are laid out.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        // The goal toasts' templates exist at the game's table keys although the game has no goals manager to show them.
        var r = runtime.Resources;
        // The builder gets a null parent because a template belongs to no canvas yet. Its anchors
        // and offsets take effect against whatever rect it is later placed under.
        r.RegisterTemplate(ProgressToastElementsPath, () => BuildProgressToast(null).gameObject);
        r.RegisterTemplate(NewGoalsToastElementsPath, () => BuildNewGoalsToast(null).gameObject);
        // The controller is typed for the toast and given the key of its elements, and the
        // callback then sets its tween duration to 0.35. The new-goals toast below does the same
        // with its own controller type.
        r.RegisterTemplate(ProgressToastPath, () => StandardBarsScene.Controller<HNZToastController, HNZToastElements>("GoalProgressToast", ProgressToastElementsPath, t => t._tweenDuration = 0.35f));
        r.RegisterTemplate(NewGoalsToastPath, () => StandardBarsScene.Controller<HNZNewGoalToastController, HNZToastElements>("NewGoalsToast", NewGoalsToastElementsPath, t => t._tweenDuration = 0.35f));
        runtime.Scenes.Register(SceneName, Build);
    }

    // The interface manager is the progression scene's (only the framework's pieces, message boxes not shown) with the toast system.
    private static void Build(Scene scene)
    {
        var driver = StandardSceneDriver<GoalsSceneUIManager>.Build<GoalsSceneDriver>("GoalsDemo", Color.FromBytes(24, 16, 64));
        // The manager sits on the driver's object, so the two share one lifetime. It is added
        // after Build has returned, so the driver's goals field is still unset while Build runs.
        driver.goals = driver.gameObject.AddComponent<GoalsSceneManager>();
    }

    // ----- the menu -----

    private const float RowHeight = 400f, RowGap = 40f;

    /// <summary>
    /// Creates the controller on the root and its element component on a child, fills the element's
    /// fields piece by piece, and joins the two at the end through instancedLayouts. The menu is
    /// returned without goal data: the texts for goals, amounts and countdown are left for the
    /// controller to fill.
    /// </summary>
    public static OrbalonGoalsMenuController BuildMenu(Transform parent)
    {
        var root = UIObjects.CreateRect("GoalsMenu", parent);
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        var controller = root.gameObject.AddComponent<OrbalonGoalsMenuController>();
        var set = UIObjects.CreateRect("GoalsMenuElements", root);
        set.Stretch();
        var e = set.gameObject.AddComponent<OrbalonGoalsMenuElements>();
        e._layoutType = new QRXLayout { device = LayoutDevices.Phone };
        e.presentationParams = new QRXPresentationParams();
        var panel = VTLTheme.Panel(set, "Panel", new Vector2(1800, 2300), Vector2.Zero);
        // The panel helper returns an inner rect, whose parent is the whole panel with its outer
        // layers. The parent is therefore the target for the show and hide motion; using the inner
        // rect would leave the outer layers behind.
        e.presentationTarget = panel.Parent;
        // The fitting scale goes on the element set, one level above the presentation target. Both
        // may then scale at once, since the two scales multiply down the hierarchy instead of
        // overwriting each other.
        FitInWindow.Attach(set, (RectTransform)panel.Parent!);

        var title = UIObjects.CreateRect("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(-120, 180), new Vector2(0.5f, 1));
        // The title's words come from the localization key through the added component, so no text
        // is set on the label here.
        VTLTheme.Label(title, "Text", VTLTextStyle.Title).gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_DAILY_GOALS);
        var countdown = UIObjects.CreateRect("Countdown", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -250), new Vector2(-200, 100), new Vector2(0.5f, 1));
        e.textCountdownTimer = VTLTheme.Label(countdown, "Text", VTLTextStyle.Body);
        e.textCountdownTimer.fontSize = 64;
        e.bonusCompleteTimerTextColor = ThemeTokens.NumberText;

        // The area is exactly as high as its three rows with two gaps: 3 × 400 + 2 × 40 = 1280
        // units. The content below gets the same height, which is why there is nothing to scroll.
        var viewport = UIObjects.CreateRect("Rows", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -380), new Vector2(-140, 3 * RowHeight + 2 * RowGap), new Vector2(0.5f, 1));
        var content = UIObjects.CreateRect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3 * RowHeight + 2 * RowGap), new Vector2(0.5f, 1));
        e.goalScrollContent = content;
        // This is the distance from one row's top to the next, 440 units, and not the gap of 40.
        // It has to agree with the step used to place the rows just below.
        e.rowSpacing = RowHeight + RowGap;
        e.maxScroll = 0f; // all three rows fit
        var rows = new HNZGoalView?[3];
        // Rows hang from the top of the content, so y runs downwards: 0, -440 and -880 for slots
        // 0, 1 and 2.
        for (int i = 0; i < 3; i++) rows[i] = BuildRow(content, i, -i * (RowHeight + RowGap));
        e.goalViews = rows;

        // The strip: a mark per goal and the bonus.
        var strip = UIObjects.CreateRect("Strip", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(1500, 220));
        e.goalProgressBarBackground = VTLTheme.Inset(strip);
        e.goalProgressBarBackground.color = ThemeTokens.PanelInset;
        e.bonusCompleteProgressBarColor = Color.FromBytes(92, 70, 170);
        // The marks are placed from the strip's left edge at x = 180, 440 and 700. At 160 wide the
        // last one ends at 780, which leaves the right part of the 1500-wide strip to the bonus,
        // whose left edge is at 960.
        var (marks, done, notDone) = Marks(strip, "Mark", i => new Vector2(180 + i * 260, 0), new Vector2(0, 0.5f), 160);
        e.goalCompleteCheckmarks = marks;
        e.goalCompleteParents = done;
        e.goalIncompleteParents = notDone;

        var bonus = UIObjects.CreateRect("Bonus", strip, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(480, 180));
        // The bonus has two full-size looks in the same place, incomplete and complete, each with
        // its own amount text. Both texts need the amount, because switching looks swaps the whole
        // subtree.
        var incomplete = UIObjects.CreateRect("Incomplete", bonus);
        incomplete.Stretch();
        VTLTheme.Rounded(incomplete, ThemeTokens.PanelFace);
        e.bonusIncompleteParent = incomplete.gameObject;
        e.bonusIncompleteAmountText = AmountBelowLetters(incomplete, 80);
        e.bonusIncompleteAmountText.color = new Color(1f, 1f, 1f, 0.6f);
        var complete = UIObjects.CreateRect("Complete", bonus);
        complete.Stretch();
        VTLTheme.Rounded(complete, ThemeTokens.PremiumFace);
        // A CanvasGroup is used here, where the incomplete look has a plain GameObject, so that
        // the panel and its amount can be faded together through one alpha.
        e.bonusCompleteParent = complete.gameObject.AddComponent<CanvasGroup>();
        e.bonusCompleteAmountText = AmountBelowLetters(complete, 90);
        // The complete panel itself serves as the coin icon's transform, as no separate coin
        // picture is made.
        e._bonusCoinIconTransform = complete;
        complete.gameObject.SetActive(false);

        // The bonus letters: a star per goal along the bonus's top, lit one per awarded goal.
        var containers = new RectTransform?[3];
        var lit = new Image?[3];
        // Three letters stand around the middle of the bonus at x = -100, 0 and 100. They are made
        // after both looks and are children of the bonus itself, so they are drawn over either
        // look and stay when the looks are swapped.
        for (int i = 0; i < 3; i++)
        {
            var letter = UIObjects.CreateRect("Letter" + i, bonus, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2((i - 1) * 100, -50), new Vector2(76, 76));
            // The dim star belongs to the container and stays visible; the lit star is a child
            // laid over it. Lighting a letter thus means activating the child, with nothing to
            // hide underneath.
            Star(letter, new Color(1f, 1f, 1f, 0.25f));
            var on = UIObjects.CreateRect("Lit", letter);
            on.Stretch();
            lit[i] = Star(on, Color.White);
            on.gameObject.SetActive(false);
            containers[i] = letter;
        }
        e.bonusLetterContainers = containers;
        e.bonusLettersAchieved = lit;

        // The glows of the bonus animation: a soft disc and rays over each mark and over the bonus (hidden until played).
        e.goalCompleteRadialGlows = marks.Select(m => (Image?)GlowImage(strip, m!.anchoredPosition, m.anchorMin, 70, PlayfieldSprites.Get("ball_glow"))).ToArray();
        // Each glow copies its mark's anchored position and anchor and has the same parent, so it
        // lands on the mark's centre. That holds because a mark's two anchors are equal, making
        // anchorMin enough. ToArray runs the query once and at once: a lazy query would create new
        // glow objects each time it was enumerated.
        e.goalCompleteStarGlows = marks.Select(m => (Image?)GlowImage(strip, m!.anchoredPosition, m.anchorMin, 110, VTLRaysSprite.Get())).ToArray();
        // The bonus glows follow the same rule as those of the marks: same parent, same anchor,
        // same position. If the bonus is moved they follow, since they read its rect, but they
        // have to be created after it.
        e.bonusCompleteRadialGlow = GlowImage(strip, bonus.anchoredPosition, bonus.anchorMin, 120, PlayfieldSprites.Get("ball_glow"));
        e.bonusCompleteStarGlow = GlowImage(strip, bonus.anchoredPosition, bonus.anchorMin, 160, VTLRaysSprite.Get());

        // Confetti: small bursts at each award and the bonus, the large one over the upper panel.
        var palette = new[] { ThemeTokens.PremiumFace, ThemeTokens.NumberText, Color.FromBytes(86, 196, 120), Color.FromBytes(70, 150, 240), Color.FromBytes(240, 110, 90) };
        // A rect of 10 by 10 units gives the small bursts practically a single point to start
        // from.
        var small = UIObjects.CreateRect("SmallConfetti", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        e.smallConfettiParticles = small.gameObject.AddComponent<HNZGoalsConfetti>();
        e.smallConfettiParticles.colors = palette;
        e.smallConfettiParticles.speedMax = 1100f;
        // With anchors from (0, 0.5) to (1, 1) and no extra size, this rect covers the upper half
        // of the panel at whatever size the panel has.
        var large = UIObjects.CreateRect("LargeConfetti", panel, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        e.largeConfettiParticles = large.gameObject.AddComponent<HNZGoalsConfetti>();
        e.largeConfettiParticles.colors = palette;
        e.largeConfettiParticles.lifetime = 2f;
        e.largeConfettiParticles.burstCount = 140;
        e.goalsConfettiBurstSmall = VTLAudioHooks.instance?.goalsConfettiBurstSmall;
        e.goalsConfettiBurstLarge = VTLAudioHooks.instance?.goalsConfettiBurstLarge;
        // Without audio hooks the two sounds above become null, while the fade-out duration keeps
        // the value the element component already had.
        e.goalsConfettiBurstFadeOutDuration = VTLAudioHooks.instance?.goalsConfettiBurstFadeOutDuration ?? e.goalsConfettiBurstFadeOutDuration;

        var doneButton = VTLTheme.Button(panel, "Done", VTLButtonStyle.Primary, new Vector2(640, 190), new Vector2(0, 170), new Vector2(0.5f, 0));
        doneButton.label!.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_DONE);
        e.buttonDone = doneButton;
        var info = VTLTheme.Button(panel, "Info", VTLButtonStyle.Secondary, new Vector2(150, 150), new Vector2(-130, -130), new Vector2(1, 1));
        info.label!.text = "?";
        e.infoButton = info;
        // The controller gets its element set through this list, so a further layout would have to
        // be added here too, with its own _layoutType.
        controller.instancedLayouts.Add(e);
        return controller;
    }

    /// <summary>A mark per goal on a strip: an empty disc, and over it the gold disc of the done look (hidden).</summary>
    private static (RectTransform?[] marks, CanvasGroup?[] done, GameObject?[] notDone) Marks(RectTransform strip, string name, Func<int, Vector2> position, Vector2 anchor, float size)
    {
        // The three arrays run in parallel: index i in each belongs to the same goal. Showing a
        // goal as done means activating done[i]; the empty disc may stay on, because the gold disc
        // has the same size and covers it.
        var marks = new RectTransform?[3];
        var done = new CanvasGroup?[3];
        var notDone = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = UIObjects.CreateRect(name + i, strip, anchor, anchor, position(i), new Vector2(size, size));
            var empty = UIObjects.CreateRect("Empty", slot);
            empty.Stretch();
            // An empty well with the panel's rim round it (the gold disc of the done look covers it).
            VTLTheme.Disc(empty, ThemeTokens.PanelRim);
            var well = UIObjects.CreateRect("Well", empty);
            // The well is inset by a tenth of the size on each side, so a 160-unit mark shows a
            // rim of 16 units round a 128-unit well.
            well.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
            VTLTheme.Disc(well, ThemeTokens.PanelFace);
            notDone[i] = empty.gameObject;
            var full = UIObjects.CreateRect("Done", slot);
            full.Stretch();
            VTLTheme.Disc(full, ThemeTokens.NumberText);
            done[i] = full.gameObject.AddComponent<CanvasGroup>();
            full.gameObject.SetActive(false);
            marks[i] = slot;
        }
        return (marks, done, notDone);
    }

    /// <summary>
    /// Adds a number label over the full width of the given bonus look but only its lower 62
    /// percent, which for a look 180 high is about 112 units. This keeps the number low, beneath
    /// the row of stars at the top edge.
    /// </summary>
    private static Text AmountBelowLetters(RectTransform bonus, int fontSize)
    {
        var rect = UIObjects.CreateRect("Amount", bonus, new Vector2(0, 0), new Vector2(1, 0.62f), Vector2.Zero, Vector2.Zero);
        var amount = VTLTheme.Label(rect, "Text", VTLTextStyle.Number);
        amount.fontSize = fontSize;
        return amount;
    }

    /// <summary>
    /// Puts the star glyph on an existing rect, so the caller decides the place and size. It takes
    /// no raycasts, so a star does not block a tap meant for what lies under it.
    /// </summary>
    private static Image Star(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = VTLGlyphs.Get(VTLGlyphs.Star);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Creates a centred picture that starts inactive and ignores taps. The one anchor is used as
    /// both minimum and maximum, so the size is fixed and does not stretch with the parent.
    /// </summary>
    private static Image GlowImage(RectTransform parent, Vector2 position, Vector2 anchor, float size, Sprite? sprite)
    {
        var rect = UIObjects.CreateRect("Glow", parent, anchor, anchor, position, new Vector2(size, size));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        rect.gameObject.SetActive(false);
        return image;
    }

    /// <summary>
    /// Builds one goal row, used by both the menu and the tutorial, with two faces stacked under a
    /// flip root: the incomplete face, shown at first, and the complete face, hidden. The slot
    /// becomes the row's goal index, and y is the offset of its top from the parent's top. Texts
    /// and amounts stay empty until a goal is loaded.
    /// </summary>
    public static HNZGoalView BuildRow(RectTransform parent, int slot, float y)
    {
        var rect = UIObjects.CreateRect("Goal" + slot, parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(0, RowHeight), new Vector2(0.5f, 1));
        var row = rect.gameObject.AddComponent<HNZGoalView>();
        row._goalIndex = slot;
        // The faces hang from this inner rect so that a flip can turn them without touching the
        // row's own place in the list.
        var flip = UIObjects.CreateRect("Flip", rect);
        flip.Stretch();
        row.flipRootTransform = flip;
        VTLTheme.Inset(flip);

        var incomplete = UIObjects.CreateRect("Incomplete", flip);
        incomplete.Stretch();
        row.parentIncomplete = incomplete.gameObject;
        // The text starts 60 units from the left and is 560 narrower than the row, so it ends 500
        // from the right edge. The buttons reach to 440 from that edge (centre 240, half width
        // 200), which leaves 60 units clear.
        var description = UIObjects.CreateRect("Description", incomplete, new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -40), new Vector2(-560, 130), new Vector2(0, 1));
        row.textDescription = VTLTheme.Label(description, "Text", VTLTextStyle.Body, TextAnchor.UpperLeft);
        row.textDescription.fontSize = 72;
        row.textDescription.enableAutoSizing = true;
        row.textDescription.fontSizeMax = 72;
        row.textDescription.fontSizeMin = 44;
        var progress = UIObjects.CreateRect("Progress", incomplete, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(60, -30), new Vector2(-640, 70), new Vector2(0, 0.5f));
        row.parentProgress = progress.gameObject;
        var bar = UIObjects.CreateRect("Bar", progress, new Vector2(0, 0), new Vector2(0.7f, 1), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(bar, new Color(0f, 0f, 0f, 0.35f));
        // The fill starts with no width, since both horizontal anchors are 0, and its pivot is on
        // the left edge. It therefore grows to the right from the bar's start.
        var fill = UIObjects.CreateRect("Fill", bar, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        VTLTheme.Rounded(fill, ThemeTokens.NumberText);
        row.sliderFill = fill;
        var count = UIObjects.CreateRect("Count", progress, new Vector2(0.72f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        row.textProgress = VTLTheme.Label(count, "Text", VTLTextStyle.Number);
        row.textProgress.fontSize = 68;
        var reward = UIObjects.CreateRect("Reward", incomplete, new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 30), new Vector2(-640, 90), new Vector2(0, 0));
        RewardLine(reward, LocKey.HNZ_GOAL_VIEW_REWARD_PREFIX, out row.textRewardQty);
        // The whole reward line stands in as the coin's transform, so anything placed by the
        // coin's position uses the centre line of that rect's pivot, its lower left corner.
        row._coinIconTransform = reward;

        // Play and Skip share a right-hand column around the row's middle: Play spans 15 to 165
        // above it and Skip 30 to 150 below it, so the tap areas do not overlap.
        var play = VTLTheme.Button(incomplete, "Play", VTLButtonStyle.Primary, new Vector2(400, 150), new Vector2(-240, 90), new Vector2(1, 0.5f));
        row.buttonPlay = play;
        play.label!.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_PLAY);
        var skip = VTLTheme.Button(incomplete, "Skip", VTLButtonStyle.Secondary, new Vector2(400, 120), new Vector2(-240, -90), new Vector2(1, 0.5f));
        skip.label!.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.VTL_GOALS_SKIP);
        skip.label.enableAutoSizing = true;
        skip.label.fontSizeMax = 64;
        skip.label.fontSizeMin = 36;
        row.buttonSkip = skip;

        var completeRect = UIObjects.CreateRect("Complete", flip);
        completeRect.Stretch();
        VTLTheme.Rounded(completeRect, Color.FromBytes(52, 120, 86));
        // The CanvasGroup lets the complete face fade in as one piece over the incomplete one,
        // which it fully covers.
        row.parentComplete = completeRect.gameObject.AddComponent<CanvasGroup>();
        var doneText = UIObjects.CreateRect("Description", completeRect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -40), new Vector2(-460, 130), new Vector2(0, 1));
        row.textDescriptionComplete = VTLTheme.Label(doneText, "Text", VTLTextStyle.Body, TextAnchor.UpperLeft);
        row.textDescriptionComplete.fontSize = 72;
        row.textDescriptionComplete.enableAutoSizing = true;
        row.textDescriptionComplete.fontSizeMax = 72;
        row.textDescriptionComplete.fontSizeMin = 44;
        var earned = UIObjects.CreateRect("Earned", completeRect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 40), new Vector2(-460, 90), new Vector2(0, 0));
        RewardLine(earned, LocKey.HNZ_GOAL_VIEW_EARNED_PREFIX, out row.textRewardComplete);
        var check = UIObjects.CreateRect("Check", completeRect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(220, 220));
        VTLTheme.Disc(check, ThemeTokens.NumberText);
        var inner = UIObjects.CreateRect("Inner", check, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        CheckMark(inner, 110, Color.White);
        row.parentCheckmarkScale = check;
        completeRect.gameObject.SetActive(false);

        // The dimming layer is a child of the row, not of the flip root, and is created last. It
        // therefore covers whichever face is showing and does not turn with the flip.
        var overlay = UIObjects.CreateRect("Dim", rect);
        overlay.Stretch();
        VTLTheme.Rounded(overlay, new Color(0.05f, 0.03f, 0.15f, 0.6f));
        row.disableOverlay = overlay.gameObject.AddComponent<CanvasGroup>();
        overlay.gameObject.SetActive(false);
        return row;
    }

    // ----- the tutorial and the toast -----

    public static HNZGoalsTutorialController BuildTutorial(Transform parent)
    {
        // Unlike the menu, the tutorial has no separate element set: the controller on the root
        // holds its own references, and the fitting scale goes on the root itself.
        var root = UIObjects.CreateRect("GoalsTutorial", parent);
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        var t = root.gameObject.AddComponent<HNZGoalsTutorialController>();
        var panel = VTLTheme.Panel(root, "Panel", new Vector2(1700, 1900), Vector2.Zero);
        t.presentationTarget = panel.Parent;
        FitInWindow.Attach(root, (RectTransform)panel.Parent!);
        t.presentationParams = new QRXPresentationParams();
        var title = UIObjects.CreateRect("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(-120, 180), new Vector2(0.5f, 1));
        VTLTheme.Label(title, "Text", VTLTextStyle.Title).gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_GOAL_INFO_POPUP_TITLE);
        // The blocks are stacked by hand from the panel's top: description from 270 to 530,
        // example from 560 to 700, sample row from 760 to 1160. Making one taller means moving
        // those below it.
        Paragraph(panel, "Description", -270, 260, LocKey.HNZ_GOAL_INFO_POPUP_DESC);
        Paragraph(panel, "Example", -560, 140, LocKey.HNZ_GOAL_INFO_POPUP_EXAMPLE);

        var sample = UIObjects.CreateRect("Sample", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -760), new Vector2(-140, RowHeight), new Vector2(0.5f, 1));
        var row = BuildRow(sample, 0, 0);
        // The sample row is for looking at, so both of its buttons are hidden.
        row.SetPlayButtonVisible(false);
        row.SetSkipButtonVisible(false);
        // The goal is made on the spot from a sample template through static calls, so this
        // builder needs no goals manager instance and leaves the player's goals out of it.
        row.LoadModelImmediate(HNZGoal.CreateRuntimeGoalFromTemplate(GoalsSceneManager.Sample("Sample", 1, GoalDifficulty.Medium, 3, 100, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES)));
        t.goalView = row;

        var strip = UIObjects.CreateRect("Strip", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(900, 200));
        VTLTheme.Inset(strip);
        var (marks, done, notDone) = Marks(strip, "Bar", i => new Vector2((i - 1) * 260, 0), new Vector2(0.5f, 0.5f), 150);
        t.goalCompleteCheckmarks = marks;
        t.goalCompleteParents = done;
        t.goalIncompleteParents = notDone;
        // The mark arrays count from 0, so index 1 is the middle of the three marks, at x = 0.
        t.ANIMATED_GOAL_INDEX = 1;

        var close = VTLTheme.Button(panel, "Close", VTLButtonStyle.Primary, new Vector2(640, 190), new Vector2(0, 170), new Vector2(0.5f, 0));
        close.label!.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_CLOSE);
        t.closeButton = close;
        return t;
    }

    /// <summary>
    /// Adds a localized text block hanging from the panel's top, 100 units in from each side. The
    /// text shrinks from 70 down to 40 to fit the given height, which gives longer translations
    /// some room.
    /// </summary>
    private static void Paragraph(RectTransform panel, string name, float y, float height, LocKey key)
    {
        var rect = UIObjects.CreateRect(name, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(-200, height), new Vector2(0.5f, 1));
        var text = VTLTheme.Label(rect, "Text", VTLTextStyle.Body);
        text.fontSize = 70;
        text.enableAutoSizing = true;
        text.fontSizeMax = 70;
        text.fontSizeMin = 40;
        text.gameObject.AddComponent<LocalizeText>().SetOverrideId(key);
    }

    /// <summary>
    /// The goal-progress toast's element set: a panel (the tappable area, its bottom at the set's) with a disc in the
    /// goal's colour holding its number, the fourth slot's star instead of the number, and the toast's text.
    /// </summary>
    public static HNZGoalProgressToastElement BuildProgressToast(RectTransform? parent)
    {
        // The pivot is at the bottom edge, so the toast's y position is the height of its lower
        // side. The area inside has the same size and the same bottom pivot, which keeps the two
        // aligned when y is 0.
        var set = UIObjects.CreateRect("GoalProgressToastElements", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 220), new Vector2(0.5f, 0));
        var toast = set.gameObject.AddComponent<HNZGoalProgressToastElement>();
        toast._layoutType = new QRXLayout { device = LayoutDevices.Phone };
        toast.defaultToastYPos = 0f;
        var area = UIObjects.CreateRect("Area", set, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1500, 220), new Vector2(0.5f, 0));
        area.gameObject.AddComponent<CanvasGroup>();
        toast.clickableArea = TapArea(area);
        VTLTheme.PanelLayers(area);
        var disc = UIObjects.CreateRect("Number", area, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(160, 160));
        toast.colorImages = new Image?[] { VTLTheme.Disc(disc, Color.White) };
        toast.goalColors = new HNZGoalColors
        {
            goal1Color = Color.FromBytes(86, 196, 120), goal2Color = Color.FromBytes(70, 150, 240), goal3Color = Color.FromBytes(240, 110, 90), goal4Color = ThemeTokens.PremiumFace,
        };
        toast.goalNumberLabel = VTLTheme.Label(disc, "Text", VTLTextStyle.Number);
        toast.goalNumberLabel.fontSize = 96;
        // The star is a child of the number's disc and sits in its middle, where the number also
        // is. Showing it calls for hiding the number, or the two overlap.
        var star = UIObjects.CreateRect("Premium", disc, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var starImage = star.gameObject.AddComponent<Image>();
        starImage.sprite = VTLGlyphs.Get(VTLGlyphs.Star);
        starImage.raycastTarget = false;
        toast.premiumGoalImage = star.gameObject;
        star.gameObject.SetActive(false);
        // The label is 320 narrower than the area and shifted 130 to the right: 160 + 130 = 290
        // units free on the left and 160 - 130 = 30 on the right. The disc ends at 220, so the
        // text clears it by 70.
        var label = UIObjects.CreateRect("Label", area, new Vector2(0, 0), new Vector2(1, 1), new Vector2(130, 0), new Vector2(-320, -40));
        toast.toastLabel = VTLTheme.Label(label, "Text", VTLTextStyle.Title);
        toast.toastLabel.fontSize = 84;
        toast.toastLabel.enableAutoSizing = true;
        toast.toastLabel.fontSizeMax = 84;
        toast.toastLabel.fontSizeMin = 44;
        return toast;
    }

    /// <summary>The toast's body as its tap target (no look of its own).</summary>
    private static Button TapArea(RectTransform area)
    {
        var button = area.gameObject.AddComponent<Button>();
        // A button needs a graphic to receive taps, and this one supplies the hit area. With the
        // transition set to None, a press changes nothing visible.
        button.targetGraphic = area.gameObject.AddComponent<EmptyGraphic>();
        button.transition = Selectable.Transition.None;
        return button;
    }

    /// <summary>
    /// The new-goals toast: a panel (the tappable area) whose mask container holds the text bar and the check circle
    /// with its check mark; the circle slides right, the bar left, and the check mark flies to the goals button.
    /// </summary>
    public static HNZNewGoalToastElement BuildNewGoalsToast(RectTransform? parent)
    {
        var set = UIObjects.CreateRect("NewGoalsToastElements", parent);
        set.Stretch();
        var e = set.gameObject.AddComponent<HNZNewGoalToastElement>();
        e._layoutType = new QRXLayout { device = LayoutDevices.Phone };
        // The area's centre is 300 units below the parent's bottom edge and its half height is
        // 110, so its top is at -190 and the toast starts completely out of view.
        var area = UIObjects.CreateRect("Area", set, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -300), new Vector2(1200, 220));
        area.gameObject.AddComponent<CanvasGroup>();
        e.clickableArea = TapArea(area);
        // The mask container stands 100 left of its open place (its centre at half its width from the left).
        var mask = UIObjects.CreateRect("Mask", area, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(500, 0), new Vector2(1200, 220));
        e.maskContainer = mask;
        // Measured from the mask's centre, the bar spans -330 to 570 and the circle made below
        // spans -560 to -360, so they start side by side with 30 units between them.
        var bar = UIObjects.CreateRect("TextBar", mask, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 0), new Vector2(900, 200));
        e.textBar = bar;
        VTLTheme.PanelLayers(bar);
        var label = UIObjects.CreateRect("Label", bar, Vector2.Zero, Vector2.One, new Vector2(60, 0), new Vector2(-160, -30));
        e.toastLabel = VTLTheme.Label(label, "Text", VTLTextStyle.Title);
        e.toastLabel.fontSize = 80;
        e.toastLabel.enableAutoSizing = true;
        e.toastLabel.fontSizeMax = 80;
        e.toastLabel.fontSizeMin = 40;
        // The circle is created after the bar and so is drawn over it when the two slide across
        // each other.
        var circle = UIObjects.CreateRect("CheckCircle", mask, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460, 0), new Vector2(200, 200));
        VTLTheme.Disc(circle, ThemeTokens.NumberText);
        e.checkCircle = circle;
        // The check mark has its own rect inside the circle so it can leave the circle and fly
        // alone. Its 120 units match the mark on the goals button, so it lands on a mark of equal
        // size.
        var check = UIObjects.CreateRect("Check", circle, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        CheckMark(check, 120, Color.FromBytes(86, 196, 120));
        e.checkImageTransform = check;
        return e;
    }

    /// <summary>A check mark of two rounded strokes in the middle of a square of <paramref name="size"/> units.</summary>
    private static void CheckMark(RectTransform parent, float size, Color color)
    {
        // The strokes are designed for a square of 120 units and scaled from there; a size of 110
        // gives about 0.92. The parent's rect is not read, so the caller has to pass the size it
        // used for that rect.
        float k = size / 120f;
        // The short stroke falls to the right at -45 degrees and the long one rises at 50. Their
        // lower ends come to about (-1, -27) and (-13, -31), close enough for strokes 26 thick to
        // join into one corner.
        foreach (var (centre, length, angle) in new[] { (new Vector2(-22, -6), 58f, -45f), (new Vector2(18, 6), 96f, 50f) })
        {
            var stroke = UIObjects.CreateRect("Stroke", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), centre * k, new Vector2(length, 26) * k);
            stroke.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            VTLTheme.Rounded(stroke, color);
        }
    }

    /// <summary>The goals button's stand-in: a disc whose check mark the toast's flies onto, and its badge.</summary>
    public static (RectTransform checkmark, GameObject badge) BuildGoalsButton(RectTransform parent)
    {
        var button = UIObjects.CreateRect("GoalsButton", parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-200, -200), new Vector2(220, 220));
        // The theme's depth: the disc on its darker shadow, a white check mark on it.
        var shadow = UIObjects.CreateRect("Shadow", button);
        // Equal and opposite insets shift the disc by the shadow depth without changing its size.
        // It is made before the face, which then covers all but the shifted edge.
        shadow.Stretch(0, -ThemeTokens.ButtonShadowDepth, 0, ThemeTokens.ButtonShadowDepth);
        VTLTheme.Disc(shadow, ThemeTokens.PremiumShadow);
        var face = UIObjects.CreateRect("Face", button);
        face.Stretch();
        VTLTheme.Disc(face, ThemeTokens.PremiumFace);
        var mark = UIObjects.CreateRect("Check", button, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        CheckMark(mark, 120, Color.White);
        var badge = UIObjects.CreateRect("Badge", button, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(70, 70));
        VTLTheme.Disc(badge, Color.FromBytes(240, 70, 70));
        // The badge starts hidden, and the caller switches it on through the returned object.
        badge.gameObject.SetActive(false);
        return (mark, badge.gameObject);
    }

    /// <summary>
    /// Splits the line in two: a localized prefix in the left 60 percent and the number in the
    /// rest, both aligned left. The number's label is handed back with no text, for the row to fill
    /// when a goal is loaded.
    /// </summary>
    private static void RewardLine(RectTransform rect, LocKey prefix, out Text? amount)
    {
        var label = UIObjects.CreateRect("Prefix", rect, new Vector2(0, 0), new Vector2(0.6f, 1), Vector2.Zero, Vector2.Zero);
        var prefixText = VTLTheme.Label(label, "Text", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        prefixText.fontSize = 60;
        prefixText.enableAutoSizing = true;
        prefixText.fontSizeMax = 60;
        prefixText.fontSizeMin = 36;
        prefixText.gameObject.AddComponent<LocalizeText>().SetOverrideId(prefix);
        var value = UIObjects.CreateRect("Amount", rect, new Vector2(0.6f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        amount = VTLTheme.Label(value, "Text", VTLTextStyle.Number, TextAnchor.MiddleLeft);
        amount.fontSize = 84;
    }

    /// <summary>
    /// Shrinks a full-window area about its centre so that the panel in it fits the window with a margin (a wide or
    /// short window is shorter than the tall goal panels); the panel's own show and hide motion stays its own.
    /// </summary>
    private sealed class FitInWindow : MonoBehaviour
    {
        private RectTransform? panel;

        /// <summary>
        /// The panel has to lie inside the area, because the scale is set on the area and reaches
        /// the panel through the hierarchy.
        /// </summary>
        public static void Attach(RectTransform area, RectTransform panel) => area.gameObject.AddComponent<FitInWindow>().panel = panel;

        protected override void Update()
        {
            // Runs each frame, so a resized or turned window is followed without any event.
            // Nothing happens while the panel is unset or the component sits on something other
            // than a RectTransform.
            if (panel is null || transform is not RectTransform area) return;
            var room = area.rect.Size;
            var size = panel.rect.Size;
            // Sizes can still be zero before the layout is settled. Leaving early avoids a
            // division by zero and keeps the last scale.
            if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
            // Takes the tighter of the width and height ratios, capped at 1 so a panel is not
            // enlarged. If 1500 units of height remain after the margins, a panel 2300 high gets
            // 1500 / 2300, about 0.65, provided the width allows it. The rect sizes are in local
            // units, so the scale set here does not feed into the next frame's result.
            float scale = Math.Min(1f, Math.Min((room.X - 2f * VTLPopupFit.SideMargin) / size.X, (room.Y - 2f * VTLPopupFit.Margin) / size.Y));
            area.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}

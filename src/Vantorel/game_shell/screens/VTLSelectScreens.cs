using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The chapter-select screen: a screen whose controller lists the chapters.</summary>
public class VTLChapterSelectScreen : VTLScreenBase, ISlidingScreen
{
    public VTLChapterSelectController? controller;

    public RectTransform? slideRect => controller?.transform as RectTransform;
    public CanvasGroup? slideCanvasGroup => controller?.GetComponent<CanvasGroup>();

    public override void DoFirstUpdate() => controller?.Init(QRXUIManager.currentLayout, QRXUIManager.instance?.supportedLayouts);
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void ShowImmediately()
    {
        if (controller is null) return;
        controller.gameObject.SetActive(true);
        controller.RefreshInfo();
    }

    public override void HideImmediately() => controller?.gameObject.SetActive(false);
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }

    /// <summary>Presses the chapter's button in the shown layout.</summary>
    public void TrySelectChapter(int chapterIndex) => controller?.GetChapterButton(chapterIndex)?.TryPressNode();
}

/// <summary>The stage-select screen of one chapter: a screen whose controller lists the chapter's stages.</summary>
public class VTLStageSelectScreen : VTLScreenBase, ISlidingScreen
{
    public StageSelectController? controller;

    public RectTransform? slideRect => controller?.transform as RectTransform;
    public CanvasGroup? slideCanvasGroup => controller?.GetComponent<CanvasGroup>();

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void ShowImmediately()
    {
        if (controller is null) return;
        controller.gameObject.SetActive(true);
        controller.RefreshInfo();
    }

    public override void HideImmediately() => controller?.gameObject.SetActive(false);
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }
}

/// <summary>
/// A plain list of the chapters met so far and the next one: a chapter button shows its number, name, stars and
/// whether it is locked; pressing an unlocked one opens its stages.
/// </summary>
public class VTLChapterSelectController : MonoBehaviour
{
    private RectTransform? list;
    private readonly List<VTLChapterButton> buttons = new();

    public void Init(QRXLayout? currentLayout, QRXLayout? supportedLayouts) => Build();

    protected override void OnEnable() => RefreshInfo();

    private void Build()
    {
        if (list is not null) return;
        var root = (RectTransform)transform;
        var title = ShellUI.Label(root, "Title", "", 72, Color.White, TextAnchor.MiddleCenter);
        LocalizeText.Attach(title, LocKey.VTL_CHAPTERS);
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(0, 120));
        list = ShellUI.ScrollList(root, "ChapterList");
    }

    /// <summary>Lists the chapters up to the one after the highest unlocked.</summary>
    public void RefreshInfo()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        Build();
        int count = logic.highestUnlockedChapterIndex + 2;
        while (buttons.Count < count)
        {
            var button = ShellUI.ListButton(list!, "Chapter" + buttons.Count, 220).gameObject.AddComponent<VTLChapterButton>();
            button.chapterIndex = buttons.Count;
            buttons.Add(button);
        }
        foreach (var b in buttons) b.Refresh();
    }

    /// <summary>The unlock effect of the chapter just unlocked (the list shows it open); the index is reset.</summary>
    public void PlayUnlockEffect()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        logic.recentlyUnlockedChapterIndex = -1;
        RefreshInfo();
    }

    public VTLChapterButton? GetChapterButton(int index) => index >= 0 && index < buttons.Count ? buttons[index] : null;

    /// <summary>The controller shown, as the chapter-select screen's element.</summary>
    public VTLChapterSelectController currentlyDisplayedElement => this;
}

/// <summary>One chapter of the chapter list.</summary>
public class VTLChapterButton : MonoBehaviour
{
    public int chapterIndex;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(TryPressNode);

    public void Refresh()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        bool unlocked = logic.IsChapterIndexUnlocked(chapterIndex);
        var chapter = logic.GetChapter(chapterIndex);
        int stages = chapter?.GetNumStages() ?? VTLGameLogic.STAGES_PER_CHAPTER;
        string heading = LocKey.VTL_CHAPTER_X.Format(chapterIndex + 1);
        string text = unlocked
            ? $"{heading}  {ShellUI.ChapterName(chapterIndex, chapter)}\n★ {logic.GetNumStarsForChapter(chapterIndex)} / {stages * 3}"
            : $"{heading}  ({LocKey.VTL_LOCKED.Get()})";
        ShellUI.SetButton(this, text, unlocked);
    }

    /// <summary>Opens the chapter's stages when it is unlocked.</summary>
    public void TryPressNode()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null || !logic.IsChapterIndexUnlocked(chapterIndex)) return;
        logic.SelectChapter(chapterIndex);
        logic.screenController?.TransitionToStageSelectScreen(true, null);
    }
}

/// <summary>
/// A plain scrollable list of the selected chapter's stages: each button shows the stage number, its best stars or
/// a lock. Pressing an unlocked stage opens its level-start popup, or deals it at once while the game has no such
/// popup. A button back to the chapters heads the list.
/// </summary>
public class StageSelectController : MonoBehaviour
{
    private RectTransform? list;
    private Text? title;
    private readonly List<VTLStageButton> buttons = new();

    protected override void OnEnable() => RefreshInfo();

    private void Build()
    {
        if (list is not null) return;
        var root = (RectTransform)transform;
        title = ShellUI.Label(root, "Title", "", 64, Color.White, TextAnchor.MiddleCenter);
        // Right of the button back to the chapters (30 to 290 from the left), so the two never overlap.
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(170, -60), new Vector2(-340, 120));
        title.enableAutoSizing = true; // a long chapter name shrinks to fit
        title.fontSizeMin = 32;
        title.fontSizeMax = 64;
        var back = ShellUI.ListButton(root, "ChaptersButton");
        back.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -40), new Vector2(260, 100));
        ShellUI.SetButton(back, LocKey.VTL_CHAPTERS.Get(), true);
        back.onClick.AddListener(() => VTLGameLogic.instance?.screenController?.TransitionToChapterSelectScreen(true, null));
        list = ShellUI.ScrollList(root, "StageList");
        for (int i = 0; i < VTLGameLogic.STAGES_PER_CHAPTER; i++)
        {
            var button = ShellUI.ListButton(list, "Stage" + (i + 1), 180).gameObject.AddComponent<VTLStageButton>();
            button.stageIndex = i;
            buttons.Add(button);
        }
    }

    public void RefreshInfo()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        Build();
        int chapter = logic.currentChapterIndex;
        title!.text = $"{LocKey.VTL_CHAPTER_X.Format(chapter + 1)}  {ShellUI.ChapterName(chapter, logic.currentChapter)}   ★ {logic.GetNumStarsForChapter(chapter)}";
        foreach (var b in buttons) b.Refresh();
    }

    /// <summary>The button of the level's stage (level mod 10) in the shown list.</summary>
    public VTLStageButton? GetStageButton(int levelIndex)
    {
        Build();
        int i = VTLGameLogic.GetStageIndex(Math.Max(levelIndex, 0));
        return i < buttons.Count ? buttons[i] : null;
    }
}

/// <summary>One stage of the stage list.</summary>
public class VTLStageButton : MonoBehaviour
{
    public int stageIndex;
    /// <summary>Run when the button's completion or unlock animation ends.</summary>
    public Action? onAnimComplete;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnPressed);

    public int levelIndex => (VTLGameLogic.instance?.currentChapterIndex ?? 0) * VTLGameLogic.STAGES_PER_CHAPTER + stageIndex;

    public void Refresh()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        int level = levelIndex;
        bool unlocked = level <= logic.highestUnlockedLevelIndex;
        int stars = Math.Clamp(logic.GetNumStarsFromLevelIndex(level), 0, VTLPlayerProgress.MaxStars);
        string text = unlocked
            ? LocKey.VTL_STAGE_X.Format(VTLGameLogic.GetStageNumber(level)) + "   " + new string('★', stars) + new string('☆', 3 - stars)
            : LocKey.VTL_STAGE_X.Format(VTLGameLogic.GetStageNumber(level)) + $"   ({LocKey.VTL_LOCKED.Get()})";
        ShellUI.SetButton(this, text, unlocked);
        if (logic.recentlyCompletedStageIndex == level) PlayCompletion(logic);
    }

    /// <summary>The stage just completed: its animation is its refreshed stars; the action runs once after the post-stage delay.</summary>
    private void PlayCompletion(VTLGameLogic logic)
    {
        logic.recentlyCompletedStageIndex = -1;
        logic.recentlyUnlockedStageIndex = -1;
        var action = onAnimComplete;
        onAnimComplete = null;
        if (action is null) return;
        float delay = logic.screenController?.transitionAnimationParams.postStageAnimsDelay ?? 0f;
        new QRXGenericTweener(delay, () => action()).Start();
    }

    private void OnPressed()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        int level = levelIndex;
        if (level > logic.highestUnlockedLevelIndex) return;
        var ui = GameShellNeighbours.UI;
        if (ui is not null && ui.IsLevelStartPopupAvailable(level))
        {
            ui.ShowLevelSelectPopup(level);
            return;
        }
        logic.SelectChapter(VTLGameLogic.GetChapterIndex(level));
        logic.DealGame(level, new VTLStageStartParameters
        {
            startPoint = VTLGameLogic.StageStartPoint.StageSelect,
            selectedBoosts = new List<VTLBoostConfigurationBase>(),
        });
        if (GameShellNeighbours.Stage is { } stage)
        {
            stage.RegisterOnReadyListener(logic.ApplyStageStartParameters);
            stage.RegisterOnReadyListener(logic.TryStartBoostSequence);
        }
    }
}

/// <summary>Building blocks of the plain select lists.</summary>
internal static class ShellUI
{
    public static readonly Color Panel = Color.FromBytes(44, 48, 70);
    public static readonly Color Open = Color.FromBytes(70, 140, 255);
    public static readonly Color Locked = Color.FromBytes(90, 92, 104);

    public static Text Label(RectTransform parent, string name, string text, int size, Color color, TextAnchor alignment)
    {
        var rt = UIObjects.CreateRect(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A vertical scroll list filling the parent below its title. An invisible graphic over the whole view takes the
    /// pointer between the rows too, so the wheel and drags scroll it wherever the pointer is over it.
    /// </summary>
    public static RectTransform ScrollList(RectTransform parent, string name)
    {
        var view = UIObjects.CreateRect(name, parent);
        view.Stretch(40, 40, 40, 200);
        view.gameObject.AddComponent<EmptyGraphic>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = UIObjects.CreateRect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view;
        return content;
    }

    /// <summary>A button with a centred label; a row height makes it a row of a scroll list.</summary>
    public static Button ListButton(RectTransform parent, string name, float? rowHeight = null)
    {
        var rt = UIObjects.CreateRect(name, parent);
        if (rowHeight is { } h) rt.gameObject.AddComponent<LayoutElement>().preferredHeight = h;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Open;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(rt, "Label", "", 48, Color.White, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        return b;
    }

    /// <summary>A chapter's name in the current language (VTL_CHAPTER_NAME_01 …), else the name its content gives.</summary>
    public static string ChapterName(int chapterIndex, ChapterConfig? chapter)
    {
        var key = LocString.KeyOfName($"VTL_CHAPTER_NAME_{chapterIndex + 1:00}");
        return key != LocKey.INVALID_KEY ? key.Get() : chapter?.displayName ?? "";
    }

    public static void SetButton(Component holder, string text, bool interactable)
    {
        var b = holder.GetComponent<Button>();
        if (b is not null) b.interactable = interactable;
        if (holder.GetComponent<Image>() is { } img) img.color = interactable ? Open : Locked;
        var label = holder.gameObject.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = text;
    }
}

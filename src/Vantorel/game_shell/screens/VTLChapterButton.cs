/*
 * Builds, fills and animates one cell of the chapter list, and turns a tap on it into a move to
 * stage select. BuildTemplate assembles the object tree once and stores its parts in the fields;
 * the list then works with copies of that tree. SetChapterData binds a copy to a chapter and may
 * run many times on the same object, so it sets each look for both the locked and the unlocked
 * case. Update drives the pulse of the furthest chapter, and OnWillHide resets it when the cell
 * leaves the view. Progress is read from the shared game logic at each call, so a cell shows new
 * progress only after it is filled again.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// One chapter cell: the chapter's art (desaturated and shaded while locked), its number and name ("?????" while
/// locked), its stars out of 30 by a gold (30) or silver star, the outline lit on the furthest unlocked chapter
/// (which also pulses), and a link line down to the next cell on every chapter before it.
/// </summary>
public class VTLChapterButton : MonoBehaviour
{
    public const string LockedTitle = "?????";
    public static readonly Color highestColor = Color.FromBytes(255, 214, 64);
    /// <summary>
    /// Despite its name, this is the outline of each chapter other than the furthest unlocked one,
    /// including earlier chapters that are open.
    /// </summary>
    public static readonly Color lockedColor = Color.FromBytes(120, 100, 190);

    public Button? button;
    public Text? number, title, starCount;
    public VTLChapterBackdrop? background;
    public Image? outline, linkLine, starIcon, lockIcon;
    public RectTransform? activePulse, lockShade, starContainer, art;
    /// <summary>
    /// Zero-based; -1 marks a cell that has not been bound yet, which OnNodePressed refuses.
    /// </summary>
    [NonSerialized] public int chapterIndex = -1;
    [NonSerialized] public bool isChapterUnlocked;
    /// <summary>
    /// The gap between cells in the list. It must be set before SetChapterData, which sizes the
    /// link line from it.
    /// </summary>
    [NonSerialized] public float spacerHeight;
    [NonSerialized] private float pulseTime;
    [NonSerialized] private bool wired;

    private static VTLGameLogic? Logic => VTLGameLogic.instance;

    public int chapterNumber => chapterIndex + 1;

    /// <summary>The name of the look the cell plays ("ChapterButton_Unlocked" or "ChapterButton_Locked").</summary>
    [NonSerialized] public string playingAnimation = "";

    /// <summary>
    /// Only a definite "true" blocks input: with no game logic, screen controller or UI manager the
    /// comparison with null still allows the press.
    /// </summary>
    public bool inputAllowed => Logic?.screenController?.isAnimatingScreenTransition != true
        && VTLUIManager.gameInstance?.IsAnyViewDisplayed() != true;

    protected override void Awake() => Wire();

    /// <summary>
    /// Hooks the press handler up once. BuildTemplate adds this component before it assigns the
    /// button, so a call that finds no button leaves the flag unset and SetChapterData tries again
    /// later.
    /// </summary>
    private void Wire()
    {
        if (wired || button is null) return;
        wired = true;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnNodePressed);
    }

    /// <summary>
    /// Binds the cell to a zero-based chapter index. Without game logic only the index and the
    /// number change; the rest of the cell keeps its previous look.
    /// </summary>
    public void SetChapterData(int index)
    {
        Wire();
        var logic = Logic;
        chapterIndex = index;
        if (number is not null) number.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (logic is null) return;
        var chapter = logic.GetChapter(index);
        var art = VTLChapterBackground.For(chapter);
        // Integer division turns the furthest level into its chapter, so a level anywhere inside
        // chapter index 3 unlocks the cells 0 to 3.
        isChapterUnlocked = logic.highestUnlockedLevelIndex / VTLGameLogic.STAGES_PER_CHAPTER >= index;
        int highest = logic.highestUnlockedChapterIndex;
        // Filling any cell clears the "just unlocked" marker, so code that depends on it has to
        // read it before the list is refreshed, as the screen controller does before it starts the
        // slide to this screen.
        logic.recentlyUnlockedChapterIndex = -1;

        lockShade?.gameObject.SetActive(!isChapterUnlocked);
        starContainer?.gameObject.SetActive(isChapterUnlocked);
        playingAnimation = isChapterUnlocked ? "ChapterButton_Unlocked" : "ChapterButton_Locked";
        if (outline is not null) outline.color = index == highest ? highestColor : lockedColor;
        if (background is not null)
        {
            // Locked art gets its own name as well as its own colours, so the two looks of a
            // chapter are never shown under the same name unless the chapter has none.
            background.Show(isChapterUnlocked ? art : Desaturated(art), (chapter?.name ?? "") + (isChapterUnlocked ? "" : "-locked"));
            PlacePicture(art.anchorOffset);
        }
        activePulse?.gameObject.SetActive(index == highest);
        if (title is not null) LocalizeText.Show(title, isChapterUnlocked ? LocText.Of(() => ShellUI.ChapterName(index, chapter)) : LockedTitle);
        SetStarsActive(logic.GetNumStarsForChapter(index));
        if (linkLine is not null)
        {
            // The line hangs from a point 20 units above the cell's bottom edge. With the list's
            // spacing of 70 it is 110 long: 20 inside this cell, 70 across the gap and 20 into the
            // next cell, so no break shows at either end.
            linkLine.rectTransform.sizeDelta = new Vector2(linkLine.rectTransform.sizeDelta.X, spacerHeight + 40f);
            // Strictly less than: the last link ends at the furthest unlocked chapter, and nothing
            // leads on from there to a locked one.
            linkLine.gameObject.SetActive(index < highest);
        }
        // A reused cell starts its pulse from the beginning instead of from the phase its previous
        // chapter had reached.
        pulseTime = 0f;
    }

    /// <summary>A grey copy of a background (the locked look).</summary>
    /// <summary>How much taller (canvas units) the chapter's picture is than the cell's art window.</summary>
    public const float PictureOverflow = 180f;

    /// <summary>
    /// The chapter's picture is taller than the cell's window onto it: its vertical pivot (the background's anchor
    /// offset) picks the slice that shows, as the point at that height of the picture sits at the same height of the
    /// window. The window itself stays inside the cell's frame.
    /// </summary>
    private void PlacePicture(float anchorOffset)
    {
        if (background is null || background.transform is not RectTransform picture) return;
        // Beyond 0 to 1 one of the offsets below would change sign and pull an edge of the picture
        // inside the window, leaving a bare strip.
        float p = Math.Clamp(anchorOffset, 0f, 1f);
        picture.anchorMin = Vector2.Zero;
        picture.anchorMax = Vector2.One;
        picture.pivot = new Vector2(0.5f, p);
        // The overflow is split by the pivot: at 0.25 the picture reaches 45 units below the
        // window and 135 above it, together 180. At 0 all of it is above, at 1 all of it is below.
        picture.offsetMin = new Vector2(0f, -p * PictureOverflow);
        picture.offsetMax = new Vector2(0f, (1f - p) * PictureOverflow);
    }

    /// <summary>
    /// Makes the locked look as a new background and leaves the one passed in unchanged. The path
    /// colour and the anchor offset carry over, so the locked picture shows the same slice as the
    /// unlocked one.
    /// </summary>
    public static VTLChapterBackground Desaturated(VTLChapterBackground art)
    {
        static Color Grey(Color c, float dim)
        {
            // Weighted brightness, green counting most, then dimmed. The blue channel is raised by
            // 8% for a cool tint: white at a dim of 0.75 becomes (0.75, 0.75, 0.81).
            float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * dim;
            return new Color(l, l, l * 1.08f, c.A);
        }
        return new VTLChapterBackground
        {
            name = art.name + "-locked", topColor = Grey(art.topColor, 0.75f), bottomColor = Grey(art.bottomColor, 0.7f),
            motif = art.motif, motifColor = Grey(art.motifColor, 0.9f).WithAlpha(art.motifColor.A * 0.5f), pathColor = art.pathColor, anchorOffset = art.anchorOffset,
        };
    }

    /// <summary>
    /// Shows the count and picks the star: 29 gives a silver star at normal size and "29/30", 30
    /// gives a gold one at 1.1 times the size. Both sprite and scale are written each time because
    /// the cell may have shown another chapter before. The number is printed as it comes, without a
    /// limit.
    /// </summary>
    public void SetStarsActive(int stars)
    {
        if (starIcon is not null)
        {
            starIcon.sprite = stars > 29 ? VTLSelectArt.Star : VTLSelectArt.StarSilver;
            starIcon.rectTransform.LocalScale = stars > 29 ? new Vector3(1.1f, 1.1f, 1f) : Vector3.One;
        }
        if (starCount is not null) starCount.text = string.Format(CultureInfo.InvariantCulture, "{0}/30", stars);
    }

    /// <summary>Whether the star icon shows gold (30 stars or more) rather than silver.</summary>
    public bool showsGoldStar => starIcon?.sprite == VTLSelectArt.Star;

    /// <summary>
    /// Called by the list's owner when the cell goes out of view, so that the pulse is not left at
    /// a half-grown size for the cell's next use.
    /// </summary>
    public void OnWillHide()
    {
        pulseTime = 0f;
        if (activePulse is not null) activePulse.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Handles a tap. The lock state is asked of the game logic again instead of taken from the
    /// cell's stored flag, and a locked chapter only plays its sound.
    /// </summary>
    public void OnNodePressed()
    {
        if (!inputAllowed) return;
        var logic = Logic;
        if (logic is null || chapterIndex < 0) return;
        if (!logic.IsChapterIndexUnlocked(chapterIndex))
        {
            VTLAudioHooks.instance?.lockedNodeTappedSound?.Play();
            return;
        }
        // The chapter is selected before the switch, because the action run at the end of the
        // slide works from the logic's current chapter.
        logic.SelectChapter(chapterIndex);
        VTLAudioHooks.instance?.chapterNodeSelectedSound?.Play();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.ChapterClicked(chapterNumber.ToString(CultureInfo.InvariantCulture)));
        var screens = logic.screenController;
        // When the slide ends, the level-start popup opens if the furthest unlocked level lies in
        // this chapter. Passing false marks this as no win, so the other branch, which leads back
        // here with the unlock effect, stays closed.
        screens?.TransitionToStageSelectScreen(true, () => screens.OnStageButtonAnimComplete(false));
    }

    public void TryPressNode() => OnNodePressed();

    protected override void Update()
    {
        if (activePulse is null || !activePulse.gameObject.ActiveSelf) return;
        pulseTime += EngineRuntime.Current.Time.UnscaledDeltaTime;
        // The sine is mapped to 0..1, so the scale moves between 1 and 1.012, and the height, with
        // its extra 4%, between 1.04 and about 1.052. One beat takes about 1.4 seconds, in
        // unscaled time, so a change of the game's time scale does not alter it.
        float s = 1f + 0.012f * (0.5f + 0.5f * MathF.Sin(pulseTime * 4.5f));
        activePulse.LocalScale = new Vector3(s, s * 1.04f, 1f);
        // The alpha follows the same wave, from 0.45 to 0.85, so the glow is brightest when it is
        // largest.
        if (activePulse.GetComponent<Image>() is { } img) img.color = highestColor.WithAlpha(0.45f + 0.4f * (0.5f + 0.5f * MathF.Sin(pulseTime * 4.5f)));
    }

    /// <summary>The cell template the list copies: built once, inactive, under the element set.</summary>
    public static RectTransform BuildTemplate(RectTransform parent)
    {
        var root = UIObjects.CreateRect("ChapterCell", parent, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 400), new Vector2(0.5f, 1));
        var hit = root.gameObject.AddComponent<EmptyGraphic>();
        var cell = root.gameObject.AddComponent<VTLChapterButton>();

        var link = UIObjects.CreateRect("LinkLine", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(30, 100), new Vector2(0.5f, 1));
        cell.linkLine = VTLTheme.Rounded(link, highestColor);

        var pulse = UIObjects.CreateRect("ActivePulse", root);
        // Negative insets push the glow 22 units past each edge. The outline and the art cover its
        // middle, so only a rim shows.
        pulse.Stretch(-22, -22, -22, -22);
        var pulseImage = VTLTheme.Rounded(pulse, highestColor);
        cell.activePulse = pulse;
        _ = pulseImage;

        var shadow = UIObjects.CreateRect("Shadow", root);
        shadow.Stretch(-4, -18, -4, 4);
        VTLTheme.Rounded(shadow, VTLTheme.PanelShadow);
        var outline = UIObjects.CreateRect("Outline", root);
        outline.Stretch();
        cell.outline = VTLTheme.Rounded(outline, lockedColor);

        var artArea = UIObjects.CreateRect("Art", root);
        // The inset of 14 leaves the outline visible as a frame around the art.
        artArea.Stretch(14, 14, 14, 14);
        // Clips the chapter picture, which PlacePicture makes taller than this window.
        artArea.gameObject.AddComponent<RectMask2D>();
        cell.art = artArea;
        var backdrop = UIObjects.CreateRect("Background", artArea);
        backdrop.Stretch();
        cell.background = backdrop.gameObject.AddComponent<VTLChapterBackdrop>();
        cell.background.motifCount = 7;
        cell.background.animate = false;

        // The badge is centred at 130 and 190 wide, so it ends at 225; the title and the stars
        // both start at 250 to clear it.
        var badge = UIObjects.CreateRect("NumberBadge", artArea, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(190, 190));
        var badgeRim = badge.gameObject.AddComponent<Image>();
        badgeRim.sprite = VTLSelectArt.Disc;
        badgeRim.color = new Color(1f, 1f, 1f, 0.9f);
        badgeRim.raycastTarget = false;
        var badgeFace = UIObjects.CreateRect("Face", badge, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(164, 164));
        var face = badgeFace.gameObject.AddComponent<Image>();
        face.sprite = VTLSelectArt.Disc;
        face.color = VTLTheme.PanelFace;
        face.raycastTarget = false;
        cell.number = VTLTheme.Label(badgeFace, "Number", VTLTextStyle.Number);
        cell.number.fontSize = 96;
        cell.number.enableWordWrapping = false;
        // A number too wide for the disc shrinks, down to size 40, instead of wrapping.
        cell.number.enableAutoSizing = true;
        cell.number.fontSizeMin = 40;
        cell.number.fontSizeMax = 96;

        var titleArea = UIObjects.CreateRect("TitleArea", artArea, new Vector2(0, 0.45f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        titleArea.offsetMin = new Vector2(250, 0);
        titleArea.offsetMax = new Vector2(-40, 0);
        cell.title = VTLTheme.Label(titleArea, "Title", VTLTextStyle.Title, TextAnchor.MiddleLeft);
        cell.title.fontSize = 92;
        cell.title.enableAutoSizing = true;
        cell.title.fontSizeMin = 44;
        cell.title.fontSizeMax = 92;
        cell.title.enableWordWrapping = false;
        cell.title.color = Color.White;

        var stars = UIObjects.CreateRect("Stars", artArea, new Vector2(0, 0), new Vector2(0, 0.45f), new Vector2(250, 0), new Vector2(400, 0), new Vector2(0, 0.5f));
        stars.anchoredPosition = new Vector2(250, 0);
        cell.starContainer = stars;
        var starPill = UIObjects.CreateRect("Pill", stars, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 6), new Vector2(300, 96), new Vector2(0, 0.5f));
        VTLTheme.Rounded(starPill, new Color(0.05f, 0.02f, 0.15f, 0.45f));
        var starIcon = UIObjects.CreateRect("StarIcon", starPill, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(54, 4), new Vector2(100, 100));
        cell.starIcon = starIcon.gameObject.AddComponent<Image>();
        cell.starIcon.sprite = VTLSelectArt.Star;
        cell.starIcon.raycastTarget = false;
        cell.starCount = VTLTheme.Label(starPill, "StarCount", VTLTextStyle.Number, TextAnchor.MiddleLeft);
        // The star icon ends at 104 (54 plus half of 100), so the count starts 8 units after it.
        cell.starCount.rectTransform.Stretch(112, 0, 10, 0);
        cell.starCount.fontSize = 64;
        cell.starCount.enableWordWrapping = false;
        cell.starCount.color = Color.White;

        // Created after the badge, the title and the stars, so it darkens them all until the title
        // is moved to the front below. The lock icon is its child and appears and disappears with
        // it.
        var shadeRect = UIObjects.CreateRect("LockShade", artArea);
        shadeRect.Stretch();
        var shadeImage = shadeRect.gameObject.AddComponent<Image>();
        shadeImage.color = new Color(0.04f, 0.02f, 0.1f, 0.5f);
        shadeImage.raycastTarget = false;
        var lockRect = UIObjects.CreateRect("Lock", shadeRect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(150, 150));
        cell.lockIcon = lockRect.gameObject.AddComponent<Image>();
        cell.lockIcon.sprite = VTLSelectArt.Lock;
        cell.lockIcon.raycastTarget = false;
        cell.lockShade = shadeRect;
        // The title stays readable over the shade.
        titleArea.SetSiblingIndex(artArea.ChildCount - 1);

        var button = root.gameObject.AddComponent<VTLNodeButton>();
        button.targetGraphic = hit;
        // The press feedback comes from VTLNodeButton scaling its body. The body is the art area,
        // so the outline, the shadow and the pulse keep their size during a press.
        button.transition = Selectable.Transition.None;
        button.body = artArea;
        cell.button = button;
        return root;
    }
}

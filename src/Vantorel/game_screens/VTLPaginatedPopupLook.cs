/*
 * Builds paginated popups from a list of page contents. RegisterTemplate hands the registry a path
 * with two callbacks: one has Elements lay out the set for a given device, the other finishes the
 * controller. Elements makes the frame first, because the ribbon, buttons, pages and dots all hang
 * on its face, and fills the set's fields as it goes; Page builds one page of it. The help
 * variants are recognised by runtime type, so ordinary popups take the same path and skip the
 * extras.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The paginated popups in the game's style, for every feature that owns one (registered as the seam
/// <see cref="IPaginatedPopupLook"/>): the themed panel with the title ribbon and the close button, each page a
/// picture in an inset well over its text, the back and next buttons with the page counter between them and the
/// page dots above. A first-time help's set gets flashers on its next and close buttons, and its controller the
/// full-screen background that fades in and out.
/// </summary>
public sealed class VTLPaginatedPopupLook : IPaginatedPopupLook
{
    /// <summary>
    /// The class has no fields of its own, so one instance can serve any number of popups.
    /// </summary>
    public static readonly VTLPaginatedPopupLook Instance = new();

    public void RegisterTemplate<TController, TElements>(ResourceRegistry resources, string path, IReadOnlyList<HNZPaginatedPopupPageContent> pages)
        where TController : HNZPaginatedPopupController, new() where TElements : HNZPaginatedPopupElements, new()
    {
        // The callback below keeps this array, so adding to or removing from the caller's list
        // later does not change the popup.
        var content = pages.ToArray();
        CelebrationsTemplates.RegisterController<TController, HNZPaginatedPopupElements>(resources, path, device => Elements<TElements>(device, content), controller =>
        {
            // Other controllers get no background here.
            if (controller is not HNZFTUEHelpController help) return;
            var background = UIObjects.CreateRect("Background", (RectTransform)help.transform);
            background.Stretch();
            // As first sibling it is drawn behind the controller's other children; were it last,
            // the dimmer would cover the panel.
            background.SetAsFirstSibling();
            help.backgroundImage = background.gameObject.AddComponent<Image>();
            help.backgroundImage.color = VTLTheme.Dimmer;
            help.backgroundImage.raycastTarget = false;
        });
    }

    private static HNZPaginatedPopupElements Elements<TElements>(LayoutDevices device, HNZPaginatedPopupPageContent[] pages) where TElements : HNZPaginatedPopupElements, new()
    {
        var set = VTLPopupParts.ElementSet<TElements>("PaginatedElements", device);
        float width = VTLPopupParts.PanelWidth(device);
        var (holder, group, face, _) = VTLPopupParts.Frame((RectTransform)set.transform, new Vector2(width, 2100f));
        set.presentationTarget = holder;
        set.rootGroup = group;
        set.header = VTLPopupParts.TitleRibbon(face, 230f);
        // Null for an ordinary set, which then gets no flashers.
        var help = set as HNZFTUEHelpElements;
        var close = VTLPopupParts.ThemedCloseButton(face);
        set.closeButton = close;
        if (help is not null) help.closeButtonFlasher = CelebrationsTemplates.Flasher(close);
        // Pages are added in the order of the content, one for each entry.
        foreach (var page in pages) set.pages.Add(Page(face, page));
        // Back and next mirror each other about the panel's middle. At a width of 1000 each is 340
        // wide and centred 270 out, so it covers 100 to 440 from the middle; the counter, 180
        // wide, reaches 90 and stays clear of both.
        set.prevButton = CelebrationsTemplates.Button(face, "Previous", VTLButtonStyle.Secondary, new Vector2(width * 0.34f, 200f), new Vector2(-width * 0.27f, 180f), new Vector2(0.5f, 0f), LocKey.HNZ_BACK);
        var next = CelebrationsTemplates.Button(face, "Next", VTLButtonStyle.Primary, new Vector2(width * 0.34f, 200f), new Vector2(width * 0.27f, 180f), new Vector2(0.5f, 0f), LocKey.HNZ_NEXT);
        set.nextButton = next;
        if (help is not null) help.nextButtonFlasher = CelebrationsTemplates.Flasher(next);
        var counter = UIObjects.CreateRect("PageCount", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 180f), new Vector2(width * 0.18f, 120f));
        set.pageCount = VTLTheme.Label(counter, "Text", VTLTextStyle.Number);
        var dots = UIObjects.CreateRect("Dots", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 360f), new Vector2(400f, 60f));
        var row = dots.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 30f;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The row places the dots but leaves their size alone. Five dots of 48 with gaps of 30
        // take 360 of its 400 units; six would need 438.
        row.childControlWidth = row.childControlHeight = false;
        set.pageDotGroup = dots;
        // The template sits under the set and not in the dot row, so the row does not lay it out
        // as a dot, and it is switched off so that it never shows itself.
        var dot = VTLPopupParts.Picture((RectTransform)set.transform, "DotTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f), ProceduralTextures.Circle(64));
        dot.gameObject.SetActive(false);
        set.pageDotPrefab = dot;
        set.pageDotActiveColor = VTLTheme.PremiumFace;
        set.pageDotInactiveColor = new Color(1f, 1f, 1f, 0.35f);
        // The whole face takes the pointer, so a swipe anywhere on the panel turns a page.
        var hit = face.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        return set;
    }

    /// <summary>
    /// Each page is given the same rectangle, so pages lie on top of one another, and its own
    /// CanvasGroup, through which a page can be faded as a whole. The bottom inset of 460 keeps it
    /// above the dots, which are centred at 360.
    /// </summary>
    private static HNZPaginatedPopupPage Page(RectTransform face, HNZPaginatedPopupPageContent content)
    {
        var rect = UIObjects.CreateRect("Page", face);
        rect.Stretch(80f, 460f, 80f, 300f);
        var page = rect.gameObject.AddComponent<HNZPaginatedPopupPage>();
        page.group = rect.gameObject.AddComponent<CanvasGroup>();
        var well = UIObjects.CreateRect("Well", rect, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -380f), new Vector2(0, 700f));
        VTLTheme.Inset(well);
        // Without a picture the well stays, empty, and the text keeps its place.
        if (content.picture is { } picture)
            VTLPopupParts.Picture(well, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 420f), picture).color = content.tint;
        var label = VTLTheme.Label(rect, "Text", VTLTextStyle.Body);
        // The well is centred 380 below the page's top and is 700 high, so it ends at 730; the
        // text starts at 800. Change these together.
        label.rectTransform.Stretch(20f, 0f, 20f, 800f);
        label.fontSize = 76;
        CelebrationsTemplates.FitLabel(label, 44);
        LocalizeText.Attach(label, content.text);
        page.pageTextLabel = label;
        return page;
    }
}

using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>One element set of the new-brick popup.</summary>
public class NewBrickPopUpElements : VTLPopupElements
{
    public Image? _image;
    public Text? _title;
    public Button? _exitButton;
    /// <summary>May be absent.</summary>
    public Text? _bodyText;
    public Button? _dismissButton;
    /// <summary>Where the brick's own picture is drawn (over <see cref="_image"/>).</summary>
    public RectTransform? _brickHolder;

    public void SetTitleText(LocText title)
    {
        if (_title is not null) LocalizeText.Show(_title, title);
    }

    public void SetBodyText(LocText text)
    {
        if (_bodyText is not null) LocalizeText.Show(_bodyText, text);
    }

    public void SetImage(Sprite? sprite)
    {
        if (_image is null) return;
        _image.sprite = sprite;
        _image.enabled = sprite is not null;
    }

    /// <summary>Draws the brick kind as its own template draws it on the play field, in the tint, over the image.</summary>
    public bool SetBrickPicture(BrickVizSO? kind, EngineColor tint, string overlay)
    {
        if (_brickHolder is null || kind is null) return false;
        foreach (var child in Enumerable.Range(0, _brickHolder.ChildCount).Select(_brickHolder.GetChild).ToList()) Destroy(child.gameObject);
        if (!VTLBrickPicture.Build(_brickHolder, kind, _brickHolder.rect.Width * 0.62f, tint, overlay)) return false;
        if (_image is not null) _image.enabled = false;
        return true;
    }

    public void SetDismissCallback(Action action) => Bind(_dismissButton, action);
    public void SetExitButtonCallback(Action action) => Bind(_exitButton, action);

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}

/// <summary>
/// The popup that explains a brick kind or condition the player meets for the first time: the tutorial's title
/// (plain text), its description (a text key) and a picture of the brick, drawn by the brick kind's own template.
/// The tutorials queue shows one popup at a time: each dismissal tells the queue, which shows the next.
/// </summary>
public class NewBrickPopUpController : VTLGamePopup<NewBrickPopUpElements>
{
    protected override QRXAudioHook? appearSound => VTLAudioHooks.instance?.levelPreviewSound;
    protected override string? dimmerPopupName => "Level Start";

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set.SetDismissCallback(OnExitButtonPressed);
            set.SetExitButtonCallback(OnExitButtonPressed);
        });
    }

    /// <summary>The definition's title as written (or its title key's text), its description's text and its picture.</summary>
    public void Populate(VTLTutorialDefinition definition)
    {
        SetText(LocText.Of(definition.GetTitle), LocText.Of(definition.GetDescription));
        if (definition.GetBrick() is { } kind && currentlyDisplayedElement?.SetBrickPicture(kind, definition.GetTint(), definition.overlay) == true) return;
        SetImage(string.IsNullOrEmpty(definition.image) ? null : PlayfieldSprites.Get(definition.image));
    }

    public void SetText(LocText title, LocText description)
    {
        currentlyDisplayedElement?.SetTitleText(title);
        currentlyDisplayedElement?.SetBodyText(description);
    }

    public void SetImage(Sprite? sprite) => currentlyDisplayedElement?.SetImage(sprite);
}

/// <summary>A brick kind's picture for the interface, taken from the kind's own visual template.</summary>
public static class VTLBrickPicture
{
    /// <summary>
    /// Copies the template's visible sprites (core, tinted layers, signs, highlight) as interface images under the
    /// parent, one play-field cell being <paramref name="cellSize"/> canvas units; the tinted layers take the tint
    /// the way the brick colours them (the tint less each layer's authored darkening). False when the kind has no
    /// template or nothing to draw.
    /// </summary>
    public static bool Build(RectTransform parent, BrickVizSO kind, float cellSize, EngineColor tint, string overlay = "")
    {
        var viz = kind.Template;
        if (viz is null) return false;
        var root = viz.transform;
        var colored = viz.coloredSprites.Where(s => s is not null).ToList();
        var parts = viz.GetComponentsInChildren<SpriteRenderer>(true)
            .Where(r => r.sprite is not null && ActiveUnder(r.transform, root))
            .OrderBy(r => SortingLayer.GetLayerValueFromName(r.sortingLayerName)).ThenBy(r => r.sortingOrder).ToList();
        if (parts.Count == 0) return false;
        float width = Math.Max(1, kind.width);
        var holder = UIObjects.CreateRect("Brick_" + kind.name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(cellSize * width, cellSize));
        foreach (var part in parts)
        {
            var (position, scale) = PlaceUnder(part.transform, root);
            var size = part.DrawnSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * cellSize;
            var rect = UIObjects.CreateRect(part.gameObject.Name, holder, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                position * cellSize, size);
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = part.sprite;
            image.raycastTarget = false;
            image.color = colored.Contains(part) ? Tinted(tint, part.color.R) : part.color;
        }
        if (viz.countText is not null)
        {
            var count = VTLTheme.Label(holder, "Count", VTLTextStyle.Number);
            count.fontSize = (int)(cellSize * (viz.countSize > 0f ? viz.countSize : PlayfieldTemplates.CountSize));
            count.color = EngineColor.White;
            count.rectTransform.anchoredPosition = viz.countCentre * cellSize;
            count.text = "12";
        }
        if (!string.IsNullOrEmpty(overlay))
        {
            var sign = UIObjects.CreateRect("Overlay", holder, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(cellSize * 0.38f, cellSize * 0.38f), new Vector2(cellSize * 0.62f, cellSize * 0.62f));
            var image = sign.gameObject.AddComponent<Image>();
            image.sprite = PlayfieldSprites.Get(overlay);
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
        return true;
    }

    /// <summary>A tinted layer's colour: the tint less the layer's authored darkening (1 − its red).</summary>
    public static EngineColor Tinted(EngineColor tint, float authoredRed)
    {
        float d = 1f - authoredRed;
        return new EngineColor(tint.R - d, tint.G - d, tint.B - d, 1f);
    }

    private static bool ActiveUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null && x != root; x = x.Parent)
            if (!x.gameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>The part's position and scale in the template root's space (rotation left out: a picture shows the brick upright).</summary>
    private static (Vector2 position, Vector2 scale) PlaceUnder(Transform t, Transform root)
    {
        var position = Vector2.Zero;
        var scale = Vector2.One;
        for (var x = t; x is not null && x != root; x = x.Parent)
        {
            position = new Vector2(x.LocalPosition.X, x.LocalPosition.Y) + position * new Vector2(x.LocalScale.X, x.LocalScale.Y);
            scale *= new Vector2(x.LocalScale.X, x.LocalScale.Y);
        }
        return (position, scale);
    }
}

/// <summary>The new-brick and power-up offer templates.</summary>
public static class TutorialPopupTemplates
{
    public static void Register(EngineRuntime runtime)
    {
        VTLPopupParts.Register<NewBrickPopUpController, NewBrickPopUpElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.newBrickPopupControllerPath), BuildNewBrick, rootName: "NewBrickPopup");
        VTLPopupParts.Register<PowerUpPopUpController, PowerUpPopUpElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.powerUpPopUpControllerPath), BuildPowerUp, rootName: "PowerUpPopup");
    }

    private const float TitleH = 240f, PictureH = 640f, BodyH = 330f, ButtonBand = 360f;

    private static NewBrickPopUpElements BuildNewBrick(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        float height = 80f + TitleH + PictureH + BodyH + ButtonBand;
        var set = VTLPopupParts.Root<NewBrickPopUpElements>("NewBrickElements", device, new Vector2(width, height));
        var face = set.face!;
        float top = 60f;
        set._title = VTLPopupParts.Band(face, "Title", VTLTextStyle.Title, top, TitleH, 200f);
        top += TitleH;
        Showcase(face, top, new EngineColor(0.7f, 0.8f, 1f, 0.4f));
        var picture = UIObjects.CreateRect("Picture", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top - PictureH * 0.5f), new Vector2(PictureH, PictureH));
        set._image = VTLPopupParts.Picture(picture, "Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureH * 0.62f, PictureH * 0.62f));
        set._brickHolder = picture;
        picture.gameObject.AddComponent<VTLPulse>().amplitude = 0.03f;
        top += PictureH;
        set._bodyText = Body(face, top);
        set._dismissButton = VTLPopupParts.BottomButton(face, "Dismiss", VTLButtonStyle.Primary, 700f, LocKey.VTL_TUTORIAL_GOT_IT);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    private static PowerUpPopUpElements BuildPowerUp(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        float height = 80f + TitleH + PictureH + BodyH + ButtonBand;
        var set = VTLPopupParts.Root<PowerUpPopUpElements>("PowerUpElements", device, new Vector2(width, height));
        var face = set.face!;
        float top = 60f;
        set._powerUpText = VTLPopupParts.Band(face, "Name", VTLTextStyle.Title, top, TitleH, 200f);
        top += TitleH;
        Showcase(face, top, new EngineColor(1f, 0.9f, 0.5f, 0.5f));
        set.powerUpImage = VTLPopupParts.Picture(face, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -top - PictureH * 0.5f), new Vector2(440f, 440f));
        set.powerUpImage.gameObject.AddComponent<VTLPulse>();
        top += PictureH;
        set._bodyText = Body(face, top);
        set._watchAdForPowerUp = VTLPopupParts.BottomButton(face, "WatchVideo", VTLButtonStyle.Premium, 860f, LocKey.VTL_WATCH_VIDEO_BUTTON);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    /// <summary>The picture's place from <paramref name="top"/>: a well across the face with a glow of the tint at its centre.</summary>
    private static void Showcase(RectTransform face, float top, EngineColor glow)
    {
        VTLPopupParts.Well(face, top, PictureH);
        VTLPopupParts.Glow(face, new Vector2(0f, -top - PictureH * 0.5f), PictureH * 1.05f, glow);
    }

    /// <summary>The explanation under the picture (from <paramref name="top"/>).</summary>
    private static Text Body(RectTransform face, float top)
    {
        var body = VTLPopupParts.Band(face, "Body", VTLTextStyle.Body, top + 30f, BodyH - 40f, 90f);
        body.fontSize = 78;
        body.fontSizeMax = 78;
        return body;
    }
}

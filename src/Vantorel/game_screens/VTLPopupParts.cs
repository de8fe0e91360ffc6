using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// Shared builders of the popups made in code (all sizes in canvas units of the 2048-wide portrait reference): the
/// registration of a popup's templates, its element set's frame (a holder with its canvas group, the themed panel and
/// the panel's motion) and the parts laid on a panel.
/// </summary>
public static class VTLPopupParts
{
    /// <summary>The panels' widths by kind and device (phone, tablet): the one table of the popups made in code.</summary>
    private static readonly (VTLPanelKind kind, float phone, float tablet)[] PanelWidths =
    {
        (VTLPanelKind.Popup, 1800f, 1500f),
        (VTLPanelKind.Shell, 1840f, 1500f),
        (VTLPanelKind.Menu, 1840f, 1400f),
        (VTLPanelKind.EndOfStage, 1760f, 1760f),
    };

    /// <summary>The width of a kind of panel on a device (the game's themed popups' unless told).</summary>
    public static float PanelWidth(LayoutDevices device, VTLPanelKind kind = VTLPanelKind.Popup)
    {
        var (_, phone, tablet) = PanelWidths.First(w => w.kind == kind);
        return device == LayoutDevices.Tablet ? tablet : phone;
    }

    /// <summary>
    /// Registers a popup template under its entry's resource key with one element set per device ("_Phone" and
    /// "_Tablet") built by <paramref name="buildElements"/>, and the root (named <paramref name="rootName"/>, the
    /// controller's type name by default; with a canvas group of its own when <paramref name="rootCanvasGroup"/>) with
    /// the controller that lists them. This is the one way a popup's template is registered.
    /// </summary>
    public static void Register<TController, TElements>(EngineRuntime runtime, string entryName, Func<LayoutDevices, TElements> buildElements,
        Action<TController>? configure = null, string? rootName = null, bool rootCanvasGroup = false)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : QRXMultiLayoutElementBase, new()
    {
        string key = OrbalonLazyLoadingDefinitions.ResourceKeyFor(entryName);
        runtime.Resources.RegisterTemplate(key + "_Phone", () => buildElements(LayoutDevices.Phone).gameObject);
        runtime.Resources.RegisterTemplate(key + "_Tablet", () => buildElements(LayoutDevices.Tablet).gameObject);
        runtime.Resources.RegisterTemplate(key, () =>
        {
            var root = UIObjects.CreateRect(rootName ?? typeof(TController).Name);
            root.Stretch();
            if (rootCanvasGroup) root.gameObject.AddComponent<CanvasGroup>();
            var controller = root.gameObject.AddComponent<TController>();
            foreach (var suffix in new[] { "_Phone", "_Tablet" })
                if (Resources.Load<GameObject>(key + suffix)?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
            configure?.Invoke(controller);
            return root.gameObject;
        });
    }

    /// <summary>
    /// <see cref="Register{TController, TElements}(EngineRuntime, string, Func{LayoutDevices, TElements}, Action{TController}?, string?, bool)"/>
    /// with each element set built for the width of its device's panel of the kind (a game-shell popup's unless told).
    /// </summary>
    public static void Register<TController, TElements>(EngineRuntime runtime, string entryName, Func<LayoutDevices, float, TElements> buildElements,
        Action<TController>? configure = null, VTLPanelKind kind = VTLPanelKind.Shell, bool rootCanvasGroup = false)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : QRXMultiLayoutElementBase, new()
        => Register(runtime, entryName, device => buildElements(device, PanelWidth(device, kind)), configure, rootCanvasGroup: rootCanvasGroup);

    /// <summary>The stretched root of an element set for a device ("name_device"), with the set on it.</summary>
    public static TElements ElementSet<TElements>(string name, LayoutDevices device) where TElements : QRXMultiLayoutElementBase, new()
    {
        var root = UIObjects.CreateRect(name + "_" + device);
        root.Stretch();
        var elements = root.gameObject.AddComponent<TElements>();
        elements._layoutType = new QRXLayout { device = device };
        return elements;
    }

    /// <summary>
    /// A popup's frame in <paramref name="root"/>: a holder of the size at the centre (moved by the position), its
    /// canvas group, the themed panel filling it (its face is where the content lies) and the motion that scales and
    /// fades the holder.
    /// </summary>
    public static (RectTransform holder, CanvasGroup group, RectTransform face, VTLPopupMotion motion) Frame(RectTransform root, Vector2 size,
        Vector2 position = default)
    {
        var holder = UIObjects.CreateRect("Holder", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        var face = VTLTheme.Panel(holder, "Panel", size, Vector2.Zero);
        var motion = VTLPopupMotion.Attach(holder, group);
        VTLPopupFit.Attach(holder, face, motion);
        return (holder, group, face, motion);
    }

    /// <summary>
    /// An element set (<see cref="ElementSet{TElements}"/>) with a popup's <see cref="Frame"/> of the size; the
    /// panel's face is returned through the set's <see cref="VTLPopupElements.face"/>.
    /// </summary>
    public static TElements Root<TElements>(string name, LayoutDevices device, Vector2 size, Vector2 position = default) where TElements : VTLPopupElements, new()
    {
        var elements = ElementSet<TElements>(name, device);
        var (holder, group, face, motion) = Frame((RectTransform)elements.transform, size, position);
        elements.face = face;
        elements.presentationTarget = holder;
        elements.canvasGroup = group;
        elements.motion = motion;
        return elements;
    }

    /// <summary>A title band across the top of a panel face (a ribbon in the premium colour with the title text).</summary>
    public static Text TitleRibbon(RectTransform face, float height, LocKey? key = null)
    {
        var ribbon = UIObjects.CreateRect("Ribbon", face, new Vector2(0.08f, 1f), new Vector2(0.92f, 1f), new Vector2(0f, -height * 0.1f), new Vector2(0f, height));
        ribbon.pivot = new Vector2(0.5f, 0.5f);
        VTLTheme.Layer(ribbon, "Shadow", VTLTheme.PremiumShadow, 0, -VTLTheme.ButtonShadowDepth, 0, VTLTheme.ButtonShadowDepth);
        var band = VTLTheme.Layer(ribbon, "Band", VTLTheme.PremiumFace).rectTransform;
        var shine = UIObjects.CreateRect("Shine", band, new Vector2(0.03f, 0.62f), new Vector2(0.97f, 0.9f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.2f));
        var title = VTLTheme.Label(band, "Title", VTLTextStyle.Title);
        title.color = Color.White;
        // Room at the band's rounded ends: a long title shrinks instead of touching them.
        title.rectTransform.Stretch(90, 10, 90, 10);
        title.enableAutoSizing = true;
        title.fontSizeMin = 60;
        title.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Title);
        if (key is { } k) LocalizeText.Attach(title, k);
        return title;
    }

    /// <summary>The themed close button named "ExitButton" (the name the level-start, daily-bonus, welcome-back and generic popups' buttons have).</summary>
    public static VTLThemeButton CloseButton(RectTransform face)
    {
        var button = ThemedCloseButton(face);
        button.gameObject.Name = "ExitButton";
        return button;
    }

    /// <summary>A text in a band of the face, measured from its top (canvas units), localised by key when given.</summary>
    public static Text Band(RectTransform face, string name, VTLTextStyle style, float top, float height, float sideInset = 60f, LocKey? key = null)
    {
        var text = VTLTheme.Label(face, name, style);
        var size = face.rect.Size;
        text.rectTransform.anchorMin = new Vector2(0f, 1f);
        text.rectTransform.anchorMax = new Vector2(1f, 1f);
        text.rectTransform.offsetMin = new Vector2(sideInset, -top - height);
        text.rectTransform.offsetMax = new Vector2(-sideInset, -top);
        text.enableAutoSizing = true;
        text.fontSizeMax = text.fontSize;
        text.fontSizeMin = Math.Max(24, text.fontSize / 3);
        if (key is { } k) LocalizeText.Attach(text, k);
        return text;
    }

    /// <summary>A square button in the themed secondary style at the panel's top-right corner, its cross left to the caller.</summary>
    public static VTLThemeButton CornerButton(RectTransform face)
        => VTLTheme.Button(face, "Close", VTLButtonStyle.Secondary, new Vector2(170f, 170f), new Vector2(-30f, -30f), new Vector2(1f, 1f));

    /// <summary>A close button in the themed secondary style with a cross, at the panel's top-right corner.</summary>
    public static VTLThemeButton ThemedCloseButton(RectTransform face)
    {
        var button = CornerButton(face);
        button.label!.text = "";
        Cross(button.face!, new Vector2(100f, 22f));
        return button;
    }

    /// <summary>A white cross of two rounded bars in the middle of a button's face.</summary>
    public static void Cross(RectTransform face, Vector2 barSize) => ThemeTokens.Cross(face, barSize);

    /// <summary>A burst of light behind a reward picture: a soft glow and slowly turning rays.</summary>
    public static RectTransform Glow(RectTransform parent, Vector2 position, float size, Engine.Color tint)
    {
        var glow = UIObjects.CreateRect("Glow", parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, new Vector2(size, size));
        var image = glow.gameObject.AddComponent<Image>();
        image.sprite = PlayfieldSprites.Get("ball_glow");
        image.color = tint;
        image.raycastTarget = false;
        var rays = UIObjects.CreateRect("Rays", glow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.95f, size * 0.95f));
        var raysImage = rays.gameObject.AddComponent<Image>();
        raysImage.sprite = VTLRaysSprite.Get();
        raysImage.color = new Engine.Color(1f, 1f, 1f, 0.28f);
        raysImage.raycastTarget = false;
        rays.gameObject.AddComponent<VTLSpin>().degreesPerSecond = 18f;
        return glow;
    }

    /// <summary>An icon image (a named sprite of <see cref="VTLRewardIcons"/>) of the size at a position of its parent.</summary>
    public static Image Icon(RectTransform parent, string name, string sprite, Vector2 size, Vector2 position, Vector2 anchor)
        => Picture(parent, name, anchor, position, size, VTLRewardIcons.Get(sprite));

    /// <summary>
    /// A picture that takes no pointer presses: an image of the size at a position of its parent, anchored at one point,
    /// with the sprite when one is given, keeping the sprite's shape unless told otherwise.
    /// </summary>
    public static Image Picture(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null, bool preserveAspect = true)
    {
        var rect = UIObjects.CreateRect(name, parent, anchor, anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        if (sprite is not null) image.sprite = sprite;
        image.preserveAspect = preserveAspect;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Balls spread evenly across <paramref name="parent"/> ("Ball0"…): pictures of the plain ball, 300 wide, anchored at
    /// the height <paramref name="anchorY"/> of the parent and moved by <paramref name="position"/>.
    /// </summary>
    public static Image[] BallPictures(RectTransform parent, int count, float anchorY, Vector2 position)
    {
        var images = new Image[count];
        for (int i = 0; i < count; i++)
            images[i] = Picture(parent, "Ball" + i, new Vector2((i + 0.5f) / count, anchorY), position, new Vector2(300f, 300f), PlayfieldSprites.Get("ball"));
        return images;
    }

    /// <summary>
    /// A button of the style along the bottom of a panel face: 220 high, its centre 190 above the face's bottom edge and
    /// <paramref name="x"/> from its middle, its label localised by the key when one is given.
    /// </summary>
    public static VTLThemeButton BottomButton(RectTransform face, string name, VTLButtonStyle style, float width, LocKey? key, float x = 0f)
    {
        var button = VTLTheme.Button(face, name, style, new Vector2(width, 220f), new Vector2(x, 190f), new Vector2(0.5f, 0f));
        if (key is { } k) LocalizeText.Attach(button.label!, k);
        return button;
    }

    /// <summary>A darker rounded well across the face for a picture, from <paramref name="top"/> down for the height (measured from the face's top).</summary>
    public static RectTransform Well(RectTransform face, float top, float height)
    {
        var well = UIObjects.CreateRect("Well", face, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        well.offsetMin = new Vector2(VTLTheme.Spacing * 2f, -top - height + 20f);
        well.offsetMax = new Vector2(-VTLTheme.Spacing * 2f, -top - 20f);
        VTLTheme.Inset(well);
        return well;
    }

    private static readonly RuntimeLocal<Sprite?> videoSprite = new();

    /// <summary>The rewarded-video sign: a white rounded screen with a play triangle cut out of it.</summary>
    public static Sprite VideoSprite
    {
        get
        {
            if (videoSprite.Value is { } cached && !cached.IsDestroyed && !cached.texture.IsDestroyed) return cached;
            const int n = 96;
            var t = new Texture2D(n, n) { Name = "icon_video" };
            var px = t.RawPixels;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2f - 1f, v = 1f - (y + 0.5f) / n * 2f;
                    // rounded screen: |u| < 0.92, |v| < 0.7 with corner radius 0.25
                    float qx = MathF.Max(MathF.Abs(u) - 0.67f, 0f), qy = MathF.Max(MathF.Abs(v) - 0.45f, 0f);
                    float screen = MathF.Sqrt(qx * qx + qy * qy) - 0.25f;
                    // play triangle pointing right, centred
                    bool inTriangle = u > -0.28f && u < 0.38f && MathF.Abs(v) < (0.38f - u) * 0.62f;
                    float a = Math.Clamp(0.5f - screen * n / 2f, 0f, 1f);
                    if (inTriangle) a = 0f;
                    int k = (y * n + x) * 4;
                    px[k] = px[k + 1] = px[k + 2] = 255;
                    px[k + 3] = (byte)(a * 255f + 0.5f);
                }
            t.Apply();
            return videoSprite.Value = Sprite.Create(t, 100f, default, t.Name);
        }
    }

    private static readonly RuntimeLocal<Sprite?> padlockSprite = new();

    /// <summary>A light padlock: a rounded body with a keyhole under a ring shackle.</summary>
    public static Sprite PadlockSprite
    {
        get
        {
            if (padlockSprite.Value is { } cached && !cached.IsDestroyed && !cached.texture.IsDestroyed) return cached;
            const int w = 96, h = 112;
            var t = new Texture2D(w, h) { Name = "icon_padlock" };
            var px = t.RawPixels;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / w * 2f - 1f, v = 1f - (y + 0.5f) / h * 2f; // v up, -1..1
                    // body: rounded box in the lower 58 %
                    float qx = MathF.Max(MathF.Abs(u) - 0.72f, 0f), qy = MathF.Max(MathF.Abs(v + 0.38f) - 0.42f, 0f);
                    bool body = MathF.Sqrt(qx * qx + qy * qy) < 0.2f;
                    // shackle: a ring of radius 0.5 centred at v = 0.3, upper half and down to the body
                    float dy = v - 0.3f, r = MathF.Sqrt(u * u + dy * dy);
                    bool shackle = (dy >= 0f && r > 0.36f && r < 0.56f) || (dy < 0f && v > -0.05f && MathF.Abs(u) > 0.36f && MathF.Abs(u) < 0.56f);
                    bool hole = MathF.Sqrt(u * u + (v + 0.3f) * (v + 0.3f)) < 0.13f || (MathF.Abs(u) < 0.06f && v < -0.3f && v > -0.62f);
                    bool on = (body && !hole) || shackle;
                    int k = (y * w + x) * 4;
                    px[k] = 226; px[k + 1] = 222; px[k + 2] = 240;
                    px[k + 3] = on ? (byte)255 : (byte)0;
                }
            t.Apply();
            return padlockSprite.Value = Sprite.Create(t, 100f, default, t.Name);
        }
    }

    private static readonly RuntimeLocal<Sprite?> sunburstSprite = new();

    /// <summary>Soft rays around a glow (behind a reward that can be taken now).</summary>
    public static Sprite SunburstSprite
    {
        get
        {
            if (sunburstSprite.Value is { } cached && !cached.IsDestroyed && !cached.texture.IsDestroyed) return cached;
            const int n = 128;
            var t = new Texture2D(n, n) { Name = "fx_sunburst" };
            var px = t.RawPixels;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                    float r = MathF.Sqrt(u * u + v * v), angle = MathF.Atan2(v, u);
                    float ray = MathF.Max(0f, MathF.Cos(angle * 12f)) * Math.Clamp(1f - r, 0f, 1f);
                    float glow = Math.Clamp(1f - r * 1.6f, 0f, 1f);
                    float a = Math.Clamp(ray * 0.9f + glow * glow, 0f, 1f);
                    int k = (y * n + x) * 4;
                    px[k] = px[k + 1] = px[k + 2] = 255;
                    px[k + 3] = (byte)(a * 255f + 0.5f);
                }
            t.Apply();
            return sunburstSprite.Value = Sprite.Create(t, 100f, default, t.Name);
        }
    }

    /// <summary>A number in the number style with a drop shadow, at the rectangle given by offsets inside its parent.</summary>
    public static Text Number(RectTransform parent, string name, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = VTLTheme.Label(parent, name, VTLTextStyle.Number, alignment);
        text.fontSize = fontSize;
        return text;
    }
}

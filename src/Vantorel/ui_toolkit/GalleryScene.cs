/*
 * Builds a showcase of the interface toolkit entirely in code. Build lays out the world strip
 * first, then a canvas whose column is filled from top to bottom by one helper per kind of widget,
 * and last the language list, whose lines come from a JSON resource. World and canvas have
 * separate coordinates: WorldFit refits the main camera every frame so that the strip stays in the
 * gap above the column. The 1080 by 1920 reference size, the 120 units per world unit and the
 * column's top offset tie the two together, so changing one means checking the others.
 */
using System.Numerics;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.UI;

/// <summary>
/// The developer scene "Gallery": every kind of widget of the toolkit, world sprites, lines and particles, and one
/// line of text in each language the game speaks, so that one screenshot shows the toolkit at a glance.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";
    public const string LanguagesPath = "gallery/languages";

    /// <summary>One line of the language list.</summary>
    public sealed record LanguageLine(string Language, string Name, string Text);

    /// <summary>
    /// The scene argument is ignored because Build creates its objects without it;
    /// GalleryPopupScene calls the same Build to put the gallery behind its popup.
    /// </summary>
    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    /// <summary>The language lines of the content file (empty, with a logged error, when it is missing or malformed).</summary>
    public static List<LanguageLine> LoadLanguageLines()
    {
        var json = Resources.Load<string>(LanguagesPath);
        var lines = new List<LanguageLine>();
        // A missing resource is logged and gives an empty list, so the gallery still builds, only
        // without language lines.
        if (json is null)
        {
            QRXLogger.LogError($"The gallery texts \"{LanguagesPath}\" are missing.");
            return lines;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            // Entries are added one at a time, so those before a bad one are kept: if the third
            // lacks "text", the first two are still returned. A JSON null becomes an empty string,
            // while a number in place of a string throws InvalidOperationException and ends the
            // reading.
            foreach (var e in doc.RootElement.GetProperty("lines").EnumerateArray())
                lines.Add(new LanguageLine(e.GetProperty("language").GetString() ?? "", e.GetProperty("name").GetString() ?? "", e.GetProperty("text").GetString() ?? ""));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Only the exceptions of malformed JSON, a missing property or a value of the wrong
            // kind end here; others pass on to the caller.
            QRXLogger.LogError($"The gallery texts \"{LanguagesPath}\" cannot be read: {e.Message}");
        }
        return lines;
    }

    // The game's theme: panels with a lighter rim on the deep backdrop, bright buttons on their shadows.
    private static Color Accent => ThemeTokens.PremiumFace;
    private static Color Blue => ThemeTokens.SecondaryFace;
    private const float Rim = 6f;

    /// <summary>
    /// The order of creation matters: later siblings are drawn over earlier ones, and the column
    /// stacks its rows in the order they are made.
    /// </summary>
    public static void Build()
    {
        BuildWorld();
        // This reference size is also what WorldFit divides the window by; with a different one
        // here the world strip and the widgets would scale apart.
        var canvas = UIObjects.CreateFittingCanvas("GalleryCanvas", new Vector2(1080, 1920));
        UIObjects.EnsureEventSystem();
        var root = canvas.rectTransform;
        var rounded = ProceduralTextures.RoundedRect(64, 20);

        // The title is read once, at build time, and has no LocalizeText attached, unlike the
        // labels made through the helpers.
        var title = ThemeTokens.Label(root, "Title", LocKey.DEV_TOOLKIT_GALLERY_TITLE.Get(), 64, ThemeTokens.TitleText, TextAnchor.MiddleCenter);
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 90));

        // A column of widget rows under the title and the world strip's aim line (336 units down), as wide as the
        // portrait window at any shape.
        var column = UIObjects.CreateRect("Column", root);
        // Stretched over the canvas height less 386, with its top 356 down: on a 1920 canvas it is
        // 1534 tall and ends 30 above the bottom. The top leaves 20 units below the aim line,
        // which lies at (8 - 5.2) * 120 = 336.
        column.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -356), new Vector2(1020, -386));
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 18;
        // The group sets the heights itself from each child's LayoutElement and, with force-expand
        // off, gives spare height only to children that ask for it, here the language list.
        v.childControlHeight = true;
        v.childForceExpandHeight = false;
        v.childControlWidth = true;

        // Buttons: normal, disabled, long press.
        var buttons = Row(column, "Buttons", 110);
        MakeButton(buttons, "Button", LocKey.HNZ_OK, rounded, true);
        MakeButton(buttons, "Disabled", LocKey.HNZ_CANCEL, rounded, false);
        var longPress = MakeButton<LongPressButton>(buttons, "LongPress", LocKey.HNZ_CONTINUE, rounded, true);
        // Relies on MakeButton having attached a LocalizeText to the label under the button;
        // without one the lookup would give null and the long press would throw.
        longPress.onLongPress.AddListener(() => longPress.GetComponentInChildren<LocalizeText>()!.SetOverrideId(LocKey.HNZ_DONE));

        // Toggles in a group, a slider, an input field.
        var toggles = Row(column, "Toggles", 80);
        var group = toggles.gameObject.AddComponent<ToggleGroup>();
        var toggleKeys = new[] { LocKey.SETTING_SOUND, LocKey.SETTING_MUSIC, LocKey.SETTING_AIMLINE };
        for (int i = 0; i < 3; i++)
        {
            var t = MakeToggle(toggles, $"Option {i + 1}", toggleKeys[i], rounded);
            // The toggle joins the group before the first one is switched on, so that the change
            // is made as a member of the group.
            t.group = group;
            if (i == 0) t.isOn = true;
        }
        MakeSlider(column, rounded);
        MakeInputField(column, rounded);

        // Images: sliced, filled, plain colour, raw texture.
        var images = Row(column, "Images", 120);
        var sliced = Element<Image>(images, "Sliced"); sliced.sprite = rounded; sliced.type = ImageType.Sliced; sliced.color = Blue;
        var filled = Element<Image>(images, "Filled"); filled.sprite = rounded; filled.type = ImageType.Filled; filled.fillAmount = 0.6f; filled.color = Accent;
        var plain = Element<Image>(images, "Plain"); plain.color = ThemeTokens.PrimaryFace;
        var raw = Element<RawImage>(images, "Raw"); raw.texture = GradientTexture();
        var view = Element<RawImage>(images, "RenderTexture"); view.texture = WorldViewTexture();

        // Rich text with a link.
        var rich = ThemeTokens.Label(column, "RichText", $"<color=#ffaa28>{LocKey.VTL_POWERUP_LASER.Get()}</color> <size=52>{LocKey.VTL_POWERUP_BOMB.Get()}</size>, <u>{LocKey.VTL_POWERUP_ROCKET.Get()}</u> · <link=\"help\"><color=#8cc8ff><u>{LocKey.HELP_AND_SUPPORT.Get()}</u></color></link>", 40, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        rich.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        var autoSized = ThemeTokens.Label(column, "AutoSize", "", 60, ThemeTokens.BodyText, TextAnchor.MiddleCenter);
        LocalizeText.Attach(autoSized, LocKey.LEVEL_START_STANDARD_MESSAGE);
        // With wrapping off, a long translation shrinks towards size 12 on its single line instead
        // of breaking into a second one that the 60-unit row has no room for.
        autoSized.enableAutoSizing = true; autoSized.fontSizeMin = 12; autoSized.fontSizeMax = 60; autoSized.enableWordWrapping = false;
        autoSized.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;

        // A scroll view listing every language.
        MakeLanguageList(column, rounded);
    }

    /// <summary>
    /// Makes the main camera and the world objects at fixed world positions; WorldFit moves and
    /// resizes the camera instead of the objects.
    /// </summary>
    private static void BuildWorld()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 8;
        cam.backgroundColor = ThemeTokens.PanelInset;
        camGo.transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<WorldFit>();
        // A strip of sprites at the top of the view, behind the title.
        var square = ProceduralTextures.Square();
        var circle = ProceduralTextures.Circle();
        for (int i = 0; i < 9; i++)
        {
            var go = new GameObject($"Brick{i}");
            var sr = go.AddComponent<SpriteRenderer>();
            // Every third item is a circle (2, 5 and 8), the rest are squares.
            sr.sprite = i % 3 == 2 ? circle : square;
            // Only the accent's saturation and value are kept. The hue runs in ninths from 0 to
            // 8/9, stopping short of 1, which would repeat the first brick's red.
            var (_, s, value) = ColorHsv.ToHsv(Accent);
            sr.color = ColorHsv.FromHsv(i / 9f, s, value);
            go.transform.Position = new Vector3(-4 + i, 6.1f, 0);
            go.transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            go.transform.RotateZ(i * 10);
        }
        var lineGo = new GameObject("AimLine");
        var line = lineGo.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-4.5f, 5.2f, 0), new Vector3(4.5f, 5.2f, 0) });
        line.startWidth = line.endWidth = 0.08f;
        line.colorGradient = new Gradient(new[] { new GradientColorKey(Color.White, 0), new GradientColorKey(Accent, 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0.2f, 1) });
        var sparks = new GameObject("Sparks");
        sparks.transform.Position = new Vector3(3.5f, 6.1f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.startColor = new MinMaxGradient(Accent, Color.White);
        ps.startSize = 0.25f;
        ps.startSpeed = 1.2f;
        ps.startLifetime = 1.5f;
        ps.loop = true;
        ps.rateOverTime = 20;
        // At 20 particles a second living 1.5 seconds, about 30 are alive at a time; emitting 30
        // at once shows that number from the start instead of building up to it.
        ps.Emit(30);
        ps.Play();
    }

    /// <summary>
    /// Keeps the world's strip at the canvas's scale and under its top edge (120 canvas units a world unit, the view's
    /// top at world height 8) at any window shape, as the widget column is: the camera alone would fit the world to
    /// the window's height, and in a window narrower than 9:16 the canvas fits its width.
    /// </summary>
    public sealed class WorldFit : MonoBehaviour
    {
        /// <summary>
        /// Top is the world height held at the window's upper edge. The 120 units follow from the
        /// reference canvas: 1920 units over a view 16 world units high.
        /// </summary>
        public const float Top = 8f, CanvasUnitsPerWorldUnit = 120f;

        protected override void Update()
        {
            // A window without height, such as a minimised one, is skipped: it would make the
            // scale zero and the division below meaningless.
            if (GetComponent<Camera>() is not { } cam || Screen.Height <= 0) return;
            // The smaller ratio is the scale at which the whole 1080 by 1920 reference fits the
            // window.
            float scale = MathF.Min(Screen.Width / 1080f, Screen.Height / 1920f);
            // Half the window height in world units. At 1080 by 1920 the scale is 1 and the size
            // 960 / 120 = 8; at 540 by 1920 the scale is 0.5 and the size 960 / 60 = 16.
            cam.orthographicSize = Screen.Height / 2f / (scale * CanvasUnitsPerWorldUnit);
            var p = transform.Position;
            // Lowering the centre as the view grows keeps its top edge at 8: a size of 8 puts the
            // camera at y 0, a size of 16 at y -8.
            transform.Position = new Vector3(p.X, Top - cam.orthographicSize, p.Z);
        }
    }

    /// <summary>A second camera drawing the sprite strip into a texture the UI shows.</summary>
    private static RenderTexture WorldViewTexture()
    {
        // The square target gives a square view, 2.4 world units on a side.
        var target = new RenderTexture(160, 160) { Name = "gallery-view" };
        var go = new GameObject("View Camera");
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 1.2f;
        cam.targetTexture = target;
        cam.backgroundColor = ThemeTokens.PanelFace;
        // Centred between bricks 1 and 2, the view covers x -3.7 to -1.3 and y 4.9 to 7.3, which
        // takes in the aim line at 5.2. This camera has no WorldFit, so its framing does not
        // change with the window.
        go.transform.Position = new Vector3(-2.5f, 6.1f, -10);
        return target;
    }

    private static Texture2D GradientTexture()
    {
        var t = new Texture2D(64, 8) { Name = "gallery-gradient" };
        var g = new Gradient(new[] { new GradientColorKey(Color.FromBytes(255, 80, 120), 0), new GradientColorKey(Color.FromBytes(80, 220, 255), 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 1) });
        // Dividing by 63, not 64, makes the last column reach exactly 1, so both end colours
        // appear in full.
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 8; y++) t.SetPixel(x, y, g.Evaluate(x / 63f));
        // The pixels set above reach the texture that is drawn only with this call.
        t.Apply();
        return t;
    }

    /// <summary>
    /// A fixed-height row for the column: flexible height 0 keeps it from taking a share of the
    /// space meant for the language list, and its children are stretched to fill it.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name, float height)
    {
        var row = UIObjects.CreateRect(name, parent);
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.flexibleHeight = 0;
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 16;
        h.childControlWidth = true; h.childControlHeight = true;
        h.childForceExpandWidth = true; h.childForceExpandHeight = true;
        return row;
    }

    private static T Element<T>(RectTransform parent, string name) where T : Component, new()
        => UIObjects.CreateRect(name, parent).gameObject.AddComponent<T>();

    /// <summary>
    /// A positive inset shrinks the rectangle on all four sides, zero covers the parent exactly.
    /// </summary>
    private static void Fill(RectTransform rt, float inset = 0) => rt.Stretch(inset, inset, inset, inset);

    /// <summary>The rectangle's own rounded image in the rim's colour with a face of <paramref name="face"/> inside it; returns the rim.</summary>
    private static Image Boxed(RectTransform rt, Sprite sprite, Color face)
    {
        // The rim image sits on the rectangle itself and the face is its first child, so call this
        // before adding contents: children made later are drawn over the face.
        var rim = rt.gameObject.AddComponent<Image>(); rim.sprite = sprite; rim.type = ImageType.Sliced; rim.color = ThemeTokens.PanelRim;
        var inner = UIObjects.CreateRect("Face", rt);
        Fill(inner, Rim);
        var faceImage = inner.gameObject.AddComponent<Image>(); faceImage.sprite = sprite; faceImage.type = ImageType.Sliced; faceImage.color = face;
        // The face lets the pointer through to the rim, which callers use as the target graphic of
        // their control.
        faceImage.raycastTarget = false;
        return rim;
    }

    private static Button MakeButton(RectTransform parent, string name, LocKey label, Sprite sprite, bool interactable)
        => MakeButton<Button>(parent, name, label, sprite, interactable);

    /// <summary>
    /// Generic so that a Button subclass such as LongPressButton gets the same look; the caller
    /// receives the component in its own type.
    /// </summary>
    private static T MakeButton<T>(RectTransform parent, string name, LocKey label, Sprite sprite, bool interactable) where T : Button, new()
    {
        // The theme's button: a rounded face on its darker shadow, tinted while pressed and faded while disabled.
        var rt = UIObjects.CreateRect(name, parent);
        rt.gameObject.AddComponent<Image>().color = Color.Clear;
        var shadow = UIObjects.CreateRect("Shadow", rt);
        // Lowering the bottom edge and the top edge by the same depth moves the shadow down
        // without resizing it; being created before the face, it shows only below it.
        shadow.Stretch(0, -ThemeTokens.ButtonShadowDepth, 0, ThemeTokens.ButtonShadowDepth);
        var shadowImage = shadow.gameObject.AddComponent<Image>(); shadowImage.sprite = sprite; shadowImage.type = ImageType.Sliced; shadowImage.color = ThemeTokens.SecondaryShadow;
        var face = UIObjects.CreateRect("Face", rt);
        Fill(face);
        var img = face.gameObject.AddComponent<Image>();
        img.sprite = sprite; img.type = ImageType.Sliced; img.color = Blue;
        var shine = UIObjects.CreateRect("Shine", face, new Vector2(0.05f, 0.68f), new Vector2(0.95f, 0.92f), Vector2.Zero, Vector2.Zero);
        var shineImage = shine.gameObject.AddComponent<Image>(); shineImage.sprite = sprite; shineImage.type = ImageType.Sliced; shineImage.color = new Color(1f, 1f, 1f, 0.18f);
        shineImage.raycastTarget = false;
        var b = rt.gameObject.AddComponent<T>();
        // Only the face is the target graphic, so the pressed and disabled tints leave the
        // shadow's colour alone.
        b.targetGraphic = img;
        b.interactable = interactable;
        var text = ThemeTokens.Label(face, "Label", "", 40, Color.White, TextAnchor.MiddleCenter);
        Fill(text.rectTransform);
        LocalizeText.Attach(text, label);
        // The text is rebuilt from the key at each click, so repeated clicks show one tick, not a
        // growing row. It also replaces whatever a long press had put there.
        b.onClick.AddListener(() => text.text = label.Get() + " ✓");
        return b;
    }

    /// <summary>
    /// The label argument only names the object; the visible text comes from the key.
    /// </summary>
    private static Toggle MakeToggle(RectTransform parent, string label, LocKey key, Sprite sprite)
    {
        var rt = UIObjects.CreateRect(label, parent);
        var bg = Boxed(rt, sprite, ThemeTokens.PanelFace);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        var box = UIObjects.CreateRect("Box", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(44, 44));
        var boxImg = box.gameObject.AddComponent<Image>(); boxImg.sprite = sprite; boxImg.type = ImageType.Sliced; boxImg.color = Color.White;
        var check = UIObjects.CreateRect("Check", box);
        // The inset of 8 leaves a 28-unit mark inside the 44-unit box.
        Fill(check, 8);
        var checkImg = check.gameObject.AddComponent<Image>(); checkImg.color = Accent;
        // The toggle shows and hides this graphic with its state, so the box stays visible when it
        // is off.
        toggle.graphic = checkImg;
        var text = ThemeTokens.Label(rt, "Label", "", 34, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(76, 0, 8, 0);
        LocalizeText.Attach(text, key);
        return toggle;
    }

    private static void MakeSlider(RectTransform parent, Sprite sprite)
    {
        var rt = UIObjects.CreateRect("Slider", parent);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 60; le.flexibleHeight = 0;
        Boxed(rt, sprite, ThemeTokens.PanelInset);
        var slider = rt.gameObject.AddComponent<Slider>();
        var fillArea = UIObjects.CreateRect("Fill Area", rt); Fill(fillArea, 10);
        var fill = UIObjects.CreateRect("Fill", fillArea);
        // The fill has no extra size of its own, so its extent comes from the slider's value
        // alone.
        fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<Image>(); fillImg.sprite = sprite; fillImg.type = ImageType.Sliced; fillImg.color = Accent;
        var handleArea = UIObjects.CreateRect("Handle Area", rt); Fill(handleArea, 10);
        var handle = UIObjects.CreateRect("Handle", handleArea);
        handle.sizeDelta = new Vector2(50, 20);
        var handleImg = handle.gameObject.AddComponent<Image>(); handleImg.sprite = sprite; handleImg.type = ImageType.Sliced; handleImg.color = Color.White;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImg;
        // Set after the fill and handle are assigned, so that both exist when the value is
        // applied.
        slider.value = 0.65f;
    }

    private static void MakeInputField(RectTransform parent, Sprite sprite)
    {
        var rt = UIObjects.CreateRect("InputField", parent);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 80; le.flexibleHeight = 0;
        var bg = Boxed(rt, sprite, ThemeTokens.PanelInset);
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.characterLimit = 20;
        // The colour is a half-transparent copy; the theme's own colour is not changed.
        var placeholder = ThemeTokens.Label(rt, "Placeholder", "", 36, ThemeTokens.BodyText with { A = 0.5f }, TextAnchor.MiddleLeft);
        LocalizeText.Attach(placeholder, LocKey.HNZ_NAME_PROMPT_TEXTFIELD_PLACEHOLDER);
        placeholder.rectTransform.Stretch(24, 0, 24, 0);
        var text = ThemeTokens.Label(rt, "Text", "", 36, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        // The same insets as the placeholder's, so typed text starts where the prompt stood.
        text.rectTransform.Stretch(24, 0, 24, 0);
        field.textComponent = text;
        field.placeholder = placeholder;
        field.contentType = InputField.ContentType.Name;
    }

    private static void MakeLanguageList(RectTransform parent, Sprite sprite)
    {
        var view = UIObjects.CreateRect("Languages", parent);
        // The only flexible child of the column, so it takes what the others leave. On a 1920
        // canvas they use 580 units and the seven gaps 126, leaving 828 of 1534.
        view.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        Boxed(view, sprite, ThemeTokens.PanelFace);
        // Clips the lines that scroll outside the view; without it they would be drawn over the
        // rows above.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Anchored and pivoted at the top, so the content grows downwards as the fitter sets its
        // height and the list starts at its first line.
        var content = UIObjects.CreateRect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(24, 24, 16, 16);
        list.spacing = 6;
        list.childControlHeight = true; list.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // The content takes the height of its lines, and the scroll range follows from that height
        // against the view's.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        // Loaded once before the loop, so that all the lines share one font copy.
        var font = AllScriptsFont();
        foreach (var l in LoadLanguageLines())
        {
            var t = ThemeTokens.Label(content, l.Language, $"<color=#ffec78>{l.Name}</color>  {l.Text}", 34, ThemeTokens.BodyText, TextAnchor.UpperLeft);
            t.enableWordWrapping = true;
            t.font = font;
        }
    }

    /// <summary>
    /// The list shows every script at once, whatever the current language: its labels draw with a copy of the
    /// default font that has the CJK font as its own fallback (the game's labels get that font only while a
    /// language that needs it is chosen).
    /// </summary>
    private static Font? AllScriptsFont()
    {
        var latin = FontLibrary.Default;
        var cjk = FontLibrary.Load(FontLibrary.DefaultFallbackPath);
        // Without the CJK font the list falls back to the plain default font; the result is null
        // only when the default itself is missing.
        if (latin is null || cjk is null) return latin;
        // The fallback is added to a new font made from the same bytes, since adding it to the
        // default would affect every label that draws with it.
        var font = Font.FromBytes(latin.Data, latin.Name + "+CJK");
        font.fallbackFonts.Add(cjk);
        return font;
    }
}

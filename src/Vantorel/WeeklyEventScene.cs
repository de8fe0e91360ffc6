using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The developer scene "WeeklyEvent": the weekly-event interface over a sample event (the feature is never present
/// in the game). A play field with the objective header, whose intro plays at the start (tap the dimmer to speed
/// it up), the event button above the toolbar (it opens the new-event prompt), and buttons that replay the intro,
/// play the completion, open the badge collection (it scrolls by drag and wheel), slide the toolbar and open the
/// ending-soon prompt, with sample weeks of this year and the last. The prompts and the badge collection are views
/// on the interface manager's stack: the back key (Escape) closes the badge collection, the prompts leave it alone.
/// </summary>
public static class WeeklyEventScene
{
    public const string SceneName = "WeeklyEvent";
    public static void Register(EngineRuntime runtime)
    {
        WeeklyEventTemplates.Register(runtime);
        runtime.Scenes.Register(SceneName, _ => Build());
    }

    public static void Build()
    {
        var managers = new GameObject("WeeklyEventManagers");
        var timers = managers.AddComponent<QRXTimerManager>();
        var screen = managers.AddComponent<QRXAppScreenManager>();
        var tweens = managers.AddComponent<QRXTweenManager>();
        // The game's sounds: the objective strip's intro is heard.
        var audio = managers.AddComponent<VTLAudioManager>();
        audio.vtlAudioHooks = VTLAudioHooks.LoadFromContent();
        var events = managers.AddComponent<WeeklyEventSceneManager>();
        events.weeklyEventsData = HNZWeeklyEventsContent.LoadDefault();

        // The interface manager's root and its view stack: the prompts and the badge collection are pushed on it.
        var ui = QRXInterfaceRoot.Build<CoreUIManager>();
        var root = ui.uiRoot!;
        var view = new WeeklyEventSceneInterface();
        QRXSeam<IWeeklyEventsInterface>.instance = view;

        events.LoadMyData(new QRXDictionaryStorage());
        WeeklyEventSceneManager.AddSampleWeeks(events);
        var background = VTLTheme.Layer(root, "Background", VTLTheme.PanelInset);
        background.sprite = null;
        background.rectTransform.SetAsFirstSibling();

        view.button = WeeklyEventTemplates.PlayfieldButton(root);
        BuildDeveloperButtons(root, view);
        view.dimmer = BuildDimmer(root, "HeaderDimmer");
        view.header = BuildHeader(root);

        screen.DoFirstUpdate();
        ui.DoFirstUpdate();
        events.DoFirstUpdate();
        if (events.GetCurrentEventDefinition()?.GetMapTheme() is { } theme) background.color = theme.mapBackgroundColor;
        view.button.Init();
        view.PlayIntro();

        var driver = managers.AddComponent<WeeklyEventSceneDriver>();
        driver.step = tv =>
        {
            timers.DoUpdate(tv);
            screen.DoUpdate(tv);
            tweens.DoUpdate(tv);
            audio.DoUpdate(tv);
            ui.DoUpdate(tv);
            events.DoUpdate(tv);
            view.button?.DoUpdate(tv);
            if (EngineRuntime.Current.Input.GetKeyDown(KeyCode.Escape)) ui.OnAndroidBackButtonPressed();
        };
    }

    private static HNZObjectiveHeaderElements BuildHeader(RectTransform root)
    {
        var strip = UIObjects.CreateRect("ObjectiveStrip", root);
        strip.Stretch();
        var container = UIObjects.CreateRect("ObjectiveContainer", strip, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(1880, 300));
        var bar = UIObjects.CreateRect("ObjectiveBar", container);
        bar.Stretch();
        var face = VTLTheme.PanelLayers(bar);
        var description = VTLTheme.Label(face, "Description", VTLTextStyle.Body);
        description.rectTransform.Stretch(260, 110, 260, 20);
        description.enableAutoSizing = true;
        description.fontSizeMin = 50;
        description.fontSizeMax = 78;
        var progress = VTLTheme.Label(face, "Progress", VTLTextStyle.Number);
        progress.rectTransform.Stretch(260, 10, 260, 170);
        var left = Picture(face, "LeftDecoration", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(200, 120));
        var right = Picture(face, "RightDecoration", new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(200, 120));
        var gleam = UIObjects.CreateRect("Gleam", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(90, -30));
        VTLTheme.Rounded(gleam, new Color(1f, 1f, 1f, 0.35f));
        var banner = UIObjects.CreateRect("CompleteBanner", container, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, -120), new Vector2(1100, 170));
        VTLTheme.Layer(banner, "Shadow", VTLTheme.PremiumShadow, 0, -VTLTheme.ButtonShadowDepth, 0, VTLTheme.ButtonShadowDepth);
        var bannerFace = VTLTheme.Layer(banner, "Face", VTLTheme.PremiumFace).rectTransform;
        var bannerText = VTLTheme.Label(bannerFace, "Text", VTLTextStyle.Title);
        bannerText.color = Color.White;
        LocalizeText.Attach(bannerText, LocKey.HNZ_WEEKLY_EVENTS_COMPLETED_SAGAMAP_BUTTON);
        var particles = UIObjects.CreateRect("Particles", container, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1900, 420));
        foreach (var (x, y) in new[] { (-820f, 150f), (-560f, -170f), (600f, 160f), (840f, -120f), (-200f, 190f), (260f, -190f) })
            VTLPopupParts.Glow(particles, new Vector2(x, y), 90, VTLTheme.PremiumFace);

        strip.gameObject.SetActive(false);
        var elements = strip.gameObject.AddComponent<HNZObjectiveHeaderElements>();
        elements.objectiveContainer = container;
        elements.objectiveHeaderBarContainer = bar;
        elements.objectiveGleamContainer = gleam;
        elements.objectiveCompleteContainer = banner;
        elements.objectiveLeftDecoration = left;
        elements.objectiveRightDecoration = right;
        elements.objectiveDescription = description;
        elements.objectiveProgressLabel = progress;
        elements.achievedObjectiveParticles = particles.gameObject;
        strip.gameObject.SetActive(true);
        return elements;
    }

    internal static RawImage Picture(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UIObjects.CreateRect(name, parent, anchor, anchor, position, size);
        var image = rect.gameObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A full-screen dimmer that catches taps (made inactive so its target is set before it wakes).</summary>
    internal static QRXBackgroundDimmer BuildDimmer(RectTransform root, string name)
    {
        var rect = UIObjects.CreateRect(name, root);
        rect.Stretch();
        rect.gameObject.SetActive(false);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.Clear;
        image.enabled = false;
        var dimmer = rect.gameObject.AddComponent<QRXBackgroundDimmer>();
        dimmer.target = image;
        dimmer.SetCustomEndColor(VTLTheme.Dimmer);
        rect.gameObject.SetActive(true);
        return dimmer;
    }

    /// <summary>
    /// The developer buttons keep clear of every place the strip goes at any window shape (the canvas is at least
    /// 2048 units on each side): the three sequence buttons above the header's strip (its top is 280 units below the
    /// canvas's top), the other two in a row above the toolbar, right of the event button (which reaches 420 units in
    /// from the left edge and 650 up from the bottom), both below the middle band the completion fills (its strip, banner
    /// and sparkles reach 355 units either side of the middle, so 669 units from the bottom at the least).
    /// </summary>
    private static void BuildDeveloperButtons(RectTransform root, WeeklyEventSceneInterface view)
    {
        VTLThemeButton Add(string name, VTLButtonStyle style, LocKey text, Action press, Vector2 size, Vector2 position, Vector2 anchor)
        {
            var b = VTLTheme.Button(root, name, style, size, position, anchor);
            b.label!.enableAutoSizing = true;
            b.label.fontSizeMin = 40;
            b.label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
            b.label.rectTransform.Stretch(24, 10, 24, 10);
            LocalizeText.Attach(b.label, text);
            b.onClick.AddListener(press);
            return b;
        }
        var top = new Vector2(0.5f, 1f);
        var sequence = new Vector2(600, 190);
        Add("IntroButton", VTLButtonStyle.Secondary, LocKey.HNZ_PLAY_NOW, view.PlayIntro, sequence, new Vector2(-640, -140), top);
        Add("CompleteButton", VTLButtonStyle.Primary, LocKey.HNZ_WEEKLY_EVENTS_COMPLETED_SAGAMAP_BUTTON, view.PlayCompletion, sequence, new Vector2(0, -140), top);
        Add("BadgesButton", VTLButtonStyle.Premium, LocKey.HNZ_WEEKLY_EVENT_BADGES_PAGE_TITLE, view.ShowBadges, sequence, new Vector2(640, -140), top);
        var bottom = new Vector2(0.5f, 0f);
        var wide = new Vector2(520, 190);
        Add("ToolbarButton", VTLButtonStyle.Secondary, LocKey.HNZ_WEEKLY_EVENTS, view.ToggleToolbar, wide, new Vector2(-280, 350), bottom);
        Add("EndingSoonButton", VTLButtonStyle.Primary, LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_HEADER, view.ShowWeeklyEventsEndingSoonPopup, wide, new Vector2(280, 350), bottom);
    }
}

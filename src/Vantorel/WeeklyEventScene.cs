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

    private static void BuildDeveloperButtons(RectTransform root, WeeklyEventSceneInterface view)
    {
        static void Fit(VTLThemeButton b)
        {
            b.label!.enableAutoSizing = true;
            b.label.fontSizeMin = 40;
            b.label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
            b.label.rectTransform.Stretch(24, 10, 24, 10);
        }
        var size = new Vector2(600, 190);
        float y = 1000;
        var intro = VTLTheme.Button(root, "IntroButton", VTLButtonStyle.Secondary, size, new Vector2(-660, y), new Vector2(0.5f, 0f));
        Fit(intro);
        LocalizeText.Attach(intro.label!, LocKey.HNZ_PLAY_NOW);
        intro.onClick.AddListener(view.PlayIntro);
        var complete = VTLTheme.Button(root, "CompleteButton", VTLButtonStyle.Primary, size, new Vector2(0, y), new Vector2(0.5f, 0f));
        Fit(complete);
        LocalizeText.Attach(complete.label!, LocKey.HNZ_WEEKLY_EVENTS_COMPLETED_SAGAMAP_BUTTON);
        complete.onClick.AddListener(view.PlayCompletion);
        var badges = VTLTheme.Button(root, "BadgesButton", VTLButtonStyle.Premium, size, new Vector2(660, y), new Vector2(0.5f, 0f));
        Fit(badges);
        LocalizeText.Attach(badges.label!, LocKey.HNZ_WEEKLY_EVENT_BADGES_PAGE_TITLE);
        badges.onClick.AddListener(view.ShowBadges);
        var toolbar = VTLTheme.Button(root, "ToolbarButton", VTLButtonStyle.Secondary, new Vector2(900, size.Y), new Vector2(-480, y - 260), new Vector2(0.5f, 0f));
        Fit(toolbar);
        LocalizeText.Attach(toolbar.label!, LocKey.HNZ_WEEKLY_EVENTS);
        toolbar.onClick.AddListener(view.ToggleToolbar);
        var endingSoon = VTLTheme.Button(root, "EndingSoonButton", VTLButtonStyle.Primary, new Vector2(900, size.Y), new Vector2(480, y - 260), new Vector2(0.5f, 0f));
        Fit(endingSoon);
        LocalizeText.Attach(endingSoon.label!, LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_HEADER);
        endingSoon.onClick.AddListener(view.ShowWeeklyEventsEndingSoonPopup);
    }
}

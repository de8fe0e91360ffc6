/*
 * Sets up a developer scene where four buttons open the results screen, the victory banner, the
 * help and the log viewer with sample data. Register puts the templates and the scene builder in
 * place, and the builder creates a Driver around a CelebrationsUIManager. The Driver lays out the
 * buttons on its first update and opens the results at once. Results and victory reuse the objects
 * the interface manager holds, while help and log make a new view from a template at each opening.
 * The victory sequence runs through a queue that OnUpdate advances.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The standard interface manager of the developer scene: the framework's first update makes the results screen
/// and the victory banner from their templates (the game replaces those steps with nothing).
/// </summary>
public class CelebrationsUIManager : DeveloperSceneUIManager
{
    /// <summary>
    /// The two paths are the same constants that CelebrationsTemplates.Register registers under, so
    /// a renamed path stays matched on both sides. The flags ask for just these two standard
    /// pieces.
    /// </summary>
    public CelebrationsUIManager() : base(new HNZStandardLazyLoadingDefinitions
    {
        resultsScreenPath = new QRXStringBackedAsset(CelebrationsTemplates.ResultsPath),
        youWinVictoryAnim = new QRXStringBackedAsset(CelebrationsTemplates.VictoryPath),
    }, StandardPieces.ResultsScreen | StandardPieces.BasicVictoryUI) { }
}

/// <summary>
/// The developer scene "Celebrations": the framework's results screen (its numbers count up, its next button
/// flashes), the victory banner with a fireworks sequence (golden, then blue and reduced), the first-time help
/// with three pages that stays open until the last, and the log viewer over the game's own log, each opened by
/// a button along the bottom with sample data.
/// </summary>
public static class CelebrationsScene
{
    public const string SceneName = "Celebrations";

    public static void Register(EngineRuntime runtime)
    {
        // The scene's builder is a lambda that runs when the scene is built, and by then the
        // templates it relies on are registered.
        CelebrationsTemplates.Register(runtime);
        runtime.Scenes.Register(SceneName, _ => StandardSceneDriver<CelebrationsUIManager>.Build<Driver>("CelebrationsManagers", StandardBarsScene.Backdrop));
    }

    /// <summary>The sample results table: score and moves counted up, time and best shown as they are.</summary>
    public static HNZResultsData SampleResults()
    {
        // Rounds to a whole number and groups the digits by the current culture, so a value
        // between two counts still prints as an integer: 12449.7 gives "12,450" in English.
        static string Whole(float v) => ((int)MathF.Round(v)).ToString("N0", QRXLocalization.currentCulture);
        return new HNZResultsData
        {
            leftColumnTitle = LocKey.HNZ_RESULTS.Get(),
            rightColumnTitle = LocKey.HNZ_BEST.Get(),
            resultRows = new[]
            {
                new HNZResultsData.HNZResultDataRow { rowTitle = LocKey.HNZ_SCORE.Get(), leftColumnValue = new HNZResultsTweenedValue(12450, Whole), rightColumnValue = new HNZResultsStaticValue(Whole(11800)) },
                new HNZResultsData.HNZResultDataRow { rowTitle = LocKey.HNZ_MOVES.Get(), leftColumnValue = new HNZResultsTweenedValue(38, Whole), rightColumnValue = new HNZResultsStaticValue(Whole(41)) },
                new HNZResultsData.HNZResultDataRow { rowTitle = LocKey.HNZ_TIME.Get(), leftColumnValue = new HNZResultsStaticValue("3:12"), rightColumnValue = new HNZResultsStaticValue("2:58") },
                new HNZResultsData.HNZResultDataRow { rowTitle = LocKey.HNZ_BONUS.Get(), leftColumnValue = new HNZResultsTweenedValue(500, Whole), rightColumnValue = new HNZResultsStaticValue("–") },
            },
        };
    }

    private sealed class Driver : StandardSceneDriver<CelebrationsUIManager>
    {
        private readonly QRXSequenceQueue celebrations = new();
        /// <summary>
        /// Counts the showings so far; its parity picks the banner's colour.
        /// </summary>
        private int victories;

        /// <summary>
        /// Null when the manager holds no results view or one of another type; ShowResults then
        /// does nothing.
        /// </summary>
        private HNZResultsController? results => ui.resultsScreenView as HNZResultsController;
        private HNZVictoryAnimation? victory => ui.youWinAnimUI?.GetComponent<HNZVictoryAnimation>();

        protected override void OnFirstUpdate()
        {
            var row = UIObjects.CreateRect("DeveloperButtons", ui.uiRoot, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0, 170f), new Vector2(0, 220f));
            row.SetAsFirstSibling();
            // The row ends at index 1, so the sibling that was first stays behind the buttons and
            // later siblings are drawn over them.
            row.SetSiblingIndex(1);
            (LocKey key, VTLButtonStyle style, Action action)[] buttons =
            {
                (LocKey.HNZ_RESULTS, VTLButtonStyle.Primary, ShowResults),
                (LocKey.HNZ_YOU_WON, VTLButtonStyle.Premium, ShowVictory),
                (LocKey.HNZ_HOW_TO_PLAY, VTLButtonStyle.Secondary, ShowHelp),
                (LocKey.HNZ_LOG_VIEWER_TITLE, VTLButtonStyle.Secondary, ShowLog),
            };
            for (int i = 0; i < buttons.Length; i++)
            {
                // Centres fall at -735, -245, 245 and 735, which is symmetric about the middle; a
                // step of 490 with a width of 460 leaves 30 between buttons. A fifth button would
                // need a new start value.
                var b = VTLTheme.Button(row, buttons[i].key.ToString(), buttons[i].style, new Vector2(460f, 190f), new Vector2(-735f + i * 490f, 0f), new Vector2(0.5f, 0.5f));
                b.label!.rectTransform.Stretch(20, 8, 20, 8);
                b.label.enableAutoSizing = true;
                // The style's own font size becomes the upper limit, so a long translation shrinks
                // (down to 36) and a short one keeps the normal size.
                b.label.fontSizeMax = b.label.fontSize;
                b.label.fontSizeMin = 36;
                LocalizeText.Attach(b.label, buttons[i].key);
                // Copied to a local because the loop shares one i among its lambdas: a listener
                // that read buttons[i] on a tap would find i at 4, past the end.
                var action = buttons[i].action;
                // Taps are ignored while a view is displayed or a sequence plays, so two
                // demonstrations never start over each other from these buttons. The check sits
                // here and not in the Show methods, which run unguarded when called directly.
                b.onClick.AddListener(() => { if (!ui.IsViewDisplayed() && !celebrations.IsSequencePlaying()) action(); });
            }
            ShowResults();
        }

        /// <summary>
        /// The queue is a plain field and not a component, so it has to be driven from the scene's
        /// update.
        /// </summary>
        protected override void OnUpdate(QRXTimeVals vals) => celebrations.DoUpdate(vals);

        private void ShowResults()
        {
            if (results is not { } screen) return;
            screen.SetHeaderText(LocKey.HNZ_CONGRATULATIONS.Get());
            screen.SetSubHeaderText(LocKey.HNZ_CONGRATS_NEW_BEST_SCORE.Get(), true);
            screen.SetResultIcon(HNZResultIcons.Stars);
            screen.SetupButtonOne(LocKey.HNZ_MENU.Get(), () => ui.DismissResultsScreen(null));
            screen.SetupButtonTwo(LocKey.HNZ_NEXT_DEAL.Get(), () => ui.DismissResultsScreen(null));
            ui.ShowResultsScreen(null);
            screen.InsertTableEntries(SampleResults());
            // Row 0 is the score, whose 12,450 beats the best of 11,800, so its star is the one
            // set turning in each layout. The count check covers a layout without rows.
            screen.ForEachLayout(e => { if (e.resultRows.Count > 0) e.resultRows[0].StartStarRotation(4f); });
        }

        /// <summary>The banner and a fireworks sequence; every other showing is blue and reduced.</summary>
        private void ShowVictory()
        {
            if (victory is not { } banner) return;
            // The old count is tested before it goes up: the first showing sees 0 and is golden,
            // the second sees 1 and is blue, the third sees 2 and is golden again.
            bool blue = victories++ % 2 == 1;
            var color = blue ? HNZVictoryAnimation.VictoryColor.Blue : HNZVictoryAnimation.VictoryColor.Golden;
            banner.SetHeaderText(LocKey.HNZ_YOU_WON.Get(), color, 200, 90);
            banner.SetSubheaderText(LocKey.HNZ_CONGRATS_NEW_BEST_SCORE.Get(), color, 110, 50);
            if (blue) banner.ShowForReducedAnimations(); else banner.ShowForFullAnimations();
            // BuildVictory leaves the banner inactive, so it must be switched on here and then
            // moved last among its siblings to be drawn above them.
            banner.gameObject.SetActive(true);
            banner.transform.SetAsLastSibling();
            var fireworks = new HNZWinningAnimationParticlesSO { parentPrefab = new QRXStringBackedSceneObjectAsset(CelebrationsTemplates.FireworksPath) };
            celebrations.Enqueue(fireworks.GetSequenceForAnimation());
            // The callback hides the banner again, which leaves the same object ready for the next
            // showing.
            celebrations.BeginSequences(() => banner.gameObject.SetActive(false), null, null);
        }

        private void ShowHelp()
        {
            var template = Resources.Load<GameObject>(CelebrationsTemplates.HelpPath)?.GetComponent<CelebrationsHelpController>();
            if (template is null) return;
            // A new instance per opening; the close callback captures this one, so it dismisses
            // the view it belongs to.
            var help = ui.InstantiateMultiLayoutUI(template);
            help.SetHeader(LocKey.HNZ_HOW_TO_PLAY);
            help.SetOnCloseButtonPressed(() => ui.DismissView(help, null, null, true, true, true));
            help.SetKeepOpenUntilEnd(true);
            help.ShowPage(0);
            ui.ShowView(help);
        }

        private void ShowLog()
        {
            var template = Resources.Load<GameObject>(CelebrationsTemplates.LogViewerPath)?.GetComponent<CelebrationsLogViewController>();
            if (template is null) return;
            var viewer = ui.InstantiateMultiLayoutUI(template);
            // A delegate, so the log is read when the viewer asks for it and not when the button
            // is pressed. If the log file yields no source, the messages held in memory are joined
            // one per line instead.
            viewer.openSource = () => HNZLogSource.Open(EngineRuntime.Current.Application.LogFilePath) ?? HNZLogSource.FromText(string.Join("\n", EngineLog.Snapshot(EngineRuntime.Current).Select(r => r.Message)));
            viewer.delOnDoneButtonPressed = () => ui.DismissView(viewer, null, null, true, true, true);
            ui.ShowView(viewer);
        }
    }
}

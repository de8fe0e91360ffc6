using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The developer scene "DailyChallenge": the game starts as a player's does, then the daily challenge is brought in
/// over it with a developer manager (the game itself never makes one) on a fixed clock, 15 March 2026, with sample
/// days, and the calendar popup opens. Its play button deals a stage of the game for the picked day in the real play
/// field; a win marks the day (a jeweled crown when it was dealt on its own day) and the calendar opens again with
/// the trophy meter moving to the new count.
/// </summary>
public static class DailyChallengeDevScene
{
    public const string SceneName = "DailyChallenge";
    public static readonly DateTime SampleToday = new(2026, 3, 15, 10, 0, 0);

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, scene =>
    {
        LoadingSceneBuilder.Build(scene);
        var opener = new GameObject("DailyChallengeOpener");
        EngineObject.DontDestroyOnLoad(opener);
        opener.AddComponent<DevDailyChallengeManager>();
    });

    /// <summary>The sample days: February nearly silver, March with both crown kinds and attempts.</summary>
    public static void FillSample(HNZDailyChallengeArchives a)
    {
        for (int d = 1; d <= 19; d++) a.SetStatusForDay(new DateTime(2026, 2, d), d % 3 == 0 ? HNZDailyChallengeDayStatus.CompletedLate : HNZDailyChallengeDayStatus.CompletedOnTime);
        foreach (int d in new[] { 1, 2, 3, 5, 6, 9, 10, 12 }) a.SetStatusForDay(new DateTime(2026, 3, d), HNZDailyChallengeDayStatus.CompletedOnTime);
        foreach (int d in new[] { 4, 8 }) a.SetStatusForDay(new DateTime(2026, 3, d), HNZDailyChallengeDayStatus.CompletedLate);
        foreach (int d in new[] { 7, 11 }) a.SetStatusForDay(new DateTime(2026, 3, d), HNZDailyChallengeDayStatus.Attempted);
    }

    private sealed class FixedClock(DateTime now) : QRXITimeProvider
    {
        public DateTime currentTime => now;
    }

    /// <summary>The developer scene's manager: starts the feature once the game is up, deals stages for days and marks wins.</summary>
    public sealed class DevDailyChallengeManager : HNZDailyChallengeManager
    {
        private bool started;
        private DateTime? playing;
        private HNZDailyChallengeController? popup;

        public HNZDailyChallengeController? calendar => popup;

        public override int[] GetNotificationRequestCodes() => new[] { 401, 402, 403, 404, 405 };
        public override string GetLargeNotificationIcon() => "";
        public override bool IsDailyChallengeInProgress(DateTime argDateToCheck) => playing == argDateToCheck.Date && VTLGameLogic.instance?.isGameInProgress == true;
        public override void DoUpdate(QRXTimeVals argTimeVals) { }

        /// <summary>
        /// Deals the stage of the day (the day of the month picks one of the levels unlocked) in the play field, from
        /// the stage-select screen as a player's start does: a stage in progress is left first.
        /// </summary>
        public override void PlayDailyChallengeGame(DateTime argDateToPlay)
        {
            if (VTLGameLogic.instance is not { } logic) return;
            if (popup is not null) QRXUIManager.instance?.DismissViewImmediately(popup, false);
            if (logic.isGameInProgress) logic.AbandonGame();
            toDeal = argDateToPlay.Date;
        }

        private DateTime? toDeal;
        private (DateTime day, bool won)? toReopen;
        private bool resultsSeen;

        private void DealWhenOnStageSelect()
        {
            if (toDeal is not { } day || VTLGameLogic.instance is not { } logic || logic.screenController is not { currentScreen: VTLStageSelectScreen, isAnimatingScreenTransition: false }) return;
            toDeal = null;
            int level = (day.Day - 1) % (logic.highestUnlockedLevelIndex + 1);
            logic.SelectChapter(VTLGameLogic.GetChapterIndex(level));
            if (!logic.DealGame(level, new VTLStageStartParameters { startPoint = VTLGameLogic.StageStartPoint.StageSelect })) return;
            HandleDailyChallengeGameDealt(day);
            playing = day;
        }

        protected override void Update()
        {
            if (!started)
            {
                if (!VantorelGame.HasStartedUp || VTLUIManager.gameInstance is not { supportedLayouts: not null }) return;
                started = true;
                var assets = HNZDailyChallengeAssets.LoadDefault();
                if (assets is not null) (uiImages, themes, trophies, audioHooks) = (assets.uiImages, assets.themes, assets.trophies, assets.audioHooks);
                LoadMyData(new QRXDictionaryStorage());
                Init(new FixedClock(SampleToday));
                DoFirstUpdate();
                FillSample(archives);
                OpenCalendar(SampleToday, false);
                return;
            }
            DealWhenOnStageSelect();
            if ((playing is not null || toReopen is not null) && QRXUIManager.instance is { } shown)
                resultsSeen |= shown.GetDisplayedViews().Any(v => v is VTLResultsScreenController);
            if (playing is { } day && VTLGameLogic.instance is { isGameInProgress: false, mostRecentStageResults: { } results })
            {
                playing = null;
                if (results.win) MarkChallengeAsCompleted(day);
                else MarkChallengeAsAttempted(day);
                toReopen = (day, results.win);
            }
            // After a win the victory comes once the results screen has come and gone (over whatever the game shows
            // next); after a loss the calendar comes back once the game's end-of-stage popups have gone.
            if (toReopen is not { } reopen || QRXUIManager.instance is not { } ui) return;
            bool resultsShown = ui.GetDisplayedViews().Any(v => v is VTLResultsScreenController);
            if (reopen.won ? resultsSeen && !resultsShown : !ui.IsViewDisplayed() && VTLGameLogic.instance?.isGameInProgress != true)
            {
                toReopen = null;
                resultsSeen = false;
                if (reopen.won) ShowVictory(reopen.day);
                else OpenCalendar(reopen.day, false);
            }
        }

        /// <summary>The victory pieces over the end-of-game calendar, made at the first win.</summary>
        public HNZDailyChallengeVictoryAnimation? victory { get; private set; }

        /// <summary>The sequence is over and waits for a tap (or its time) before the calendar popup comes back.</summary>
        public bool victoryWaiting { get; private set; }

        private void ShowVictory(DateTime day)
        {
            if (QRXUIManager.instance is not { } ui || ui.GetUIRootCanvas()?.item1 is not { } canvas) return;
            if (victory is null)
            {
                victory = HNZDailyChallengePopupBuilder.BuildVictoryAnimation(canvas.rectTransform, this);
                victory.Init(QRXUIManager.currentLayout ?? new QRXLayout(), ui.supportedLayouts ?? new QRXLayout());
            }
            StartCoroutine(VictorySequence(victory, day));
        }

        private void Play(HNZAudioHook? hook)
        {
            if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
        }

        private static IEnumerator<object?> Over(float seconds, Action<float> step)
        {
            for (float t = 0f; t < seconds; t += Time.DeltaTime)
            {
                step(MathF.Min(1f, t / seconds));
                yield return null;
            }
            step(1f);
        }

        /// <summary>
        /// The scene's victory: the day's crown grows in the middle of the screen and flies onto its day in the
        /// month's calendar, the meter moves to the new count, and a trophy just earned grows in with its wreaths.
        /// A tap (or four seconds) brings the calendar popup back.
        /// </summary>
        private IEnumerator<object?> VictorySequence(HNZDailyChallengeVictoryAnimation v, DateTime day)
        {
            var ui = QRXUIManager.instance;
            if (v.calendarController is not { } calendar || ui is null || v.iconRoot is not { } icon) yield break;
            var month = new DateTime(day.Year, day.Month, 1);
            var record = archives.GetRecordForDay(day);
            calendar.gameObject.SetActive(true);
            var set = calendar.currentlyDisplayedElement!;
            set.SelectDay(day);
            set.trophyMeter?.SetStateImmediate(month, -1);
            var dayIcon = set.GetDayIconForDate(day);
            dayIcon?.SetData(new HNZDailyChallengeDayRecord(day, HNZDailyChallengeDayStatus.Attempted));
            ui.ShowView(calendar);
            v.transform.SetAsLastSibling();
            icon.Parent!.Parent!.SetAsLastSibling();
            v.SetCrownView(record.status == HNZDailyChallengeDayStatus.CompletedOnTime ? StandardFlagCrownImages.JeweledCrown : StandardFlagCrownImages.Crown);
            Play(audioHooks?.crownAppear);
            yield return Over(0.45f, f => { float s = 1f - (1f - f) * (1f - f); icon.LocalScale = new Vector3(s, s, 1f); });
            yield return new WaitForSeconds(0.5f);

            if (dayIcon?.crownImage?.transform is RectTransform target)
            {
                var from = icon.Position;
                var to = target.Position;
                float end = target.rect.Width * target.LossyScale.X / MathF.Max(1e-3f, icon.rect.Width * icon.LossyScale.X);
                yield return Over(0.55f, f =>
                {
                    float e = f * f;
                    icon.Position = from + (to - from) * e;
                    float s = 1f + (end - 1f) * e;
                    icon.LocalScale = new Vector3(s, s, 1f);
                });
            }
            v.ResetScaler();
            dayIcon?.SetData(record);
            Play(audioHooks?.crownDrop);

            bool meterDone = false;
            Play(audioHooks?.crownMoveOnMeter);
            set.trophyMeter?.AnimateState(month, 0, () => meterDone = true);
            if (set.trophyMeter is null) meterDone = true;
            while (!meterDone) yield return null;

            var trophy = GetTrophyTypeEarnedInMonth(month);
            if (trophy != HNZDailyChallengeTrophyType.None && GetNumCrownsEarnedInMonth(month) == GetNumCrownsNeededForTrophyType(trophy, month))
            {
                v.SetTrophyView(month.Month, trophy);
                Play(audioHooks?.trophyEarned);
                yield return Over(0.5f, f => { float s = 1f - (1f - f) * (1f - f); icon.LocalScale = new Vector3(s, s, 1f); });
            }

            victoryWaiting = true;
            for (float t = 0f; t < 4f && !Input.GetMouseButtonDown(0) && Input.TouchCount == 0; t += Time.DeltaTime) yield return null;
            victoryWaiting = false;
            v.ResetScaler();
            ui.DismissViewImmediately(calendar, false);
            calendar.gameObject.SetActive(false);
            OpenCalendar(day, false);
        }

        /// <summary>The trophy room over the calendar, made anew for every opening (it destroys itself once closed).</summary>
        public HNZTrophyRoomController? trophyRoom { get; private set; }

        private void OpenTrophyRoom()
        {
            if (QRXUIManager.instance is not { } ui || ui.GetUIRootCanvas()?.item1 is not { } canvas) return;
            HNZTrophyRoomController? room = null;
            room = HNZDailyChallengePopupBuilder.BuildTrophyRoom(canvas.rectTransform, this, () => { if (room is not null) ui.DismissView(room); });
            room.SetHelpButtonCallback(ShowHelp);
            trophyRoom = room;
            ui.ShowView(room);
        }

        /// <summary>The help popup, shown by the calendar's first opening and by the help buttons of the calendar and the trophy room.</summary>
        public HNZDailyChallengeFTUEController? help { get; private set; }

        private void ShowHelp() => help = HNZDailyChallengeFTUE.Show(this);

        private void OpenCalendar(DateTime day, bool animateMeter)
        {
            if (QRXUIManager.instance is not { } ui || ui.GetUIRootCanvas()?.item1 is not { } canvas) return;
            if (popup is null)
            {
                popup = HNZDailyChallengePopupBuilder.Build(canvas.rectTransform, this);
                popup.SetDoneButtonCallback(() => ui.DismissView(popup));
                popup.SetHelpButtonCallback(ShowHelp);
                popup.SetPlayButtonCallback(PlayDailyChallengeGame);
                popup.SetTrophyMeterButtonCallback(OpenTrophyRoom);
            }
            popup.SelectDay(day);
            ui.ShowView(popup);
            OnUIShown();
            if (animateMeter) popup.elements?.trophyMeter?.AnimateState(new DateTime(day.Year, day.Month, 1), 0, null);
        }
    }
}

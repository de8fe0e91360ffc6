using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// One table row of the results screen: its title and two cells. A counted cell starts 0.55 s after it is set,
/// counts for 1 s (quad out) and bounces to 1.4 times its size and back in 0.15 s; a sounding row ticks its
/// count-up sound every 0.08 s while it counts and plays the done sound at the end.
/// </summary>
public class HNZResultsElementsRow : MonoBehaviour
{
    public const float COUNT_UP_DURATION = 1.0f;
    public const float END_BOUNCE_DURATION = 0.15f;
    public const float END_BOUNCE_SCALE = 1.4f;
    public const float COUNT_UP_SOUND_INTERVAL = 0.08f;

    public Text? rowTitle, leftColumnValue, rightColumnValue;
    public GameObject? personalRecordStar;
    public Text? leaderboardRanking;
    public Color[] labelColors = Array.Empty<Color>();
    [NonSerialized] public QRXRotationTweener? starRotationTweener;
    [NonSerialized] public bool shouldPlayScoreAudio;

    /// <summary>
    /// The repeating count-up sound of each counted cell, by its label. A row whose two cells both count keeps one
    /// timer per cell, so each is stopped when its own count ends (one shared slot would lose the first timer and
    /// its sound would never stop).
    /// </summary>
    [NonSerialized] private Dictionary<Text, QRXIntervalTimer>? soundTimers;
    public Dictionary<Text, QRXIntervalTimer> scoreCountUpAudioTimers => soundTimers ??= new();

    /// <summary>The running count-up sound of the row's first counting cell, if any.</summary>
    public QRXIntervalTimer? scoreCountUpAudioTimer => scoreCountUpAudioTimers.Values.FirstOrDefault();

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    public void Configure(HNZResultsData.HNZResultDataRow row, bool playScoreAudio)
    {
        if (rowTitle) rowTitle!.text = row.rowTitle;
        var hooks = HNZAudioManager.hnzInstance?.hnzAudioHooks;
        shouldPlayScoreAudio = playScoreAudio && hooks?.resultsScoreCountUp?.clip is not null && hooks.resultsScoreCountUpDone?.clip is not null;
        SetCell(leftColumnValue, row.leftColumnValue);
        SetCell(rightColumnValue, row.rightColumnValue);
    }

    private void SetCell(Text? label, HNZIResultsValue? value)
    {
        if (label is null || !label || value is null) return;
        switch (value)
        {
            case HNZResultsStaticValue fixedValue:
                label.text = fixedValue.text;
                break;
            case HNZResultsTweenedValue counted:
                CountUp(label, counted);
                break;
        }
    }

    private void CountUp(Text label, HNZResultsTweenedValue value)
    {
        var formatter = value.valueFormatter ?? (v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        var scale = label.transform.LocalScale;
        var bounce = new QRXScaleTweener(scale, scale * END_BOUNCE_SCALE, label.transform, false, END_BOUNCE_DURATION, 0f, TweenEasing.QuadOut, null, PlayStyle.PingPongOnce);
        var counter = new QRXNumericLabelTweener();
        counter.Init(0f, value.targetValue, label, formatter, COUNT_UP_DURATION, HNZResultsController.CONGRATULATIONS_DELAY, TweenEasing.QuadOut, () =>
        {
            if (shouldPlayScoreAudio && scoreCountUpAudioTimers.Remove(label, out var timer))
            {
                timer.Stop();
                Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.resultsScoreCountUpDone);
            }
            bounce.Start();
        }, PlayStyle.Once);
        counter.Start();
        if (shouldPlayScoreAudio)
        {
            new QRXCountdownTimer(HNZResultsController.CONGRATULATIONS_DELAY, _ =>
            {
                if (!this) return;
                Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.resultsScoreCountUp);
                var ticks = new QRXIntervalTimer(COUNT_UP_SOUND_INTERVAL, _ => Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.resultsScoreCountUp));
                scoreCountUpAudioTimers[label] = ticks;
                ticks.Start();
            }).Start();
        }
        label.text = formatter(0f);
    }

    private static void Play(HNZAudioHook? hook) => QRXAudioManager.instance?.PlayAudioHook(hook);

    /// <summary>The personal-record star: its clip once, then one turn every <paramref name="duration"/> seconds.</summary>
    public void StartStarRotation(float duration)
    {
        if (personalRecordStar is null || !personalRecordStar) return;
        personalRecordStar.SetActive(true);
        if (leaderboardRanking) leaderboardRanking!.gameObject.SetActive(false);
        var star = personalRecordStar;
        void Spin()
        {
            if (!star) return;
            starRotationTweener = new QRXRotationTweener(Vector3.Zero, new Vector3(0, 0, -360), star.transform, false, duration, 0f, TweenEasing.Linear, null, PlayStyle.Loop);
            starRotationTweener.Start();
        }
        if (star.GetComponent<Animation>() is { } animation && animation.clip is not null)
        {
            new QRXEngineAnimationTweener(animation, animation.clip, 0f, TweenEasing.Linear, Spin, PlayStyle.Once).Start();
        }
        else Spin();
    }

    public void StopStarRotation()
    {
        starRotationTweener?.Remove(false, false);
        starRotationTweener = null;
    }
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>
/// The game's goals menu layout: the bonus letters that light one per goal, confetti at each award and at the bonus
/// with their sounds (the large burst's sound fades out when the menu closes), and the continue button.
/// </summary>
public class OrbalonGoalsMenuElements : HNZGoalsElements
{
    public const float LETTER_PULSE_DURATION = 0.16f, LETTER_PULSE_SCALE = 1.5f;

    public HNZGoalsConfetti? smallConfettiParticles, largeConfettiParticles;
    public RectTransform?[] bonusLetterContainers = Array.Empty<RectTransform?>();
    public Image?[] bonusLettersAchieved = Array.Empty<Image?>();
    /// <summary>Per slot: the letter image that follows its container's scale.</summary>
    public Transform?[] bonusLettersAwarded = Array.Empty<Transform?>();
    public QRXTextButton? continueButton;
    /// <summary>The game's confetti sounds and the large burst's fade-out (the game's sound table; the maker of the menu fills them).</summary>
    public HNZAudioHook? goalsConfettiBurstSmall, goalsConfettiBurstLarge;
    public float goalsConfettiBurstFadeOutDuration = 0.8f;
    /// <summary>The particle counts' source (seeded from the run's seeds).</summary>
    public QRXRandomGenerator random = new(QRXRandomSeeds.NextSeed());
    [NonSerialized] public QRXAudioRequest? largeConfettiBurstAudioRequest;
    /// <summary>The running letter tweens.</summary>
    private readonly List<HNZGoalsTimeline.Track> activeTweens = new();

    /// <summary>The game's menu changes the bonus area after 1.076 s.</summary>
    public override float bonusFadeDelay => 1.076f;

    /// <summary>The framework's completion; the slot's letter pulses after 0.33 s (at its peak a small burst of confetti at the row's check mark) and lights over 0.16 s.</summary>
    public override void AnimateGoalCompletion(int slot, Action? completion)
    {
        base.AnimateGoalCompletion(slot, completion);
        PlayBonusLetterPulseTween(slot, 0.33f, () =>
        {
            if (smallConfettiParticles is { } confetti && GetGoalViewAtIndex(slot)?.GetCheckmarkRectTransform() is { } mark)
            {
                confetti.transform.Position = mark.Position;
                confetti.Emit(Between(50, 80));
            }
            HNZGoalsManager.PlaySound(goalsConfettiBurstSmall);
        });
        PlayBonusLetterCrossFadeTween(slot, true, 0.16f, 0.33f);
    }

    /// <summary>The framework's bonus animation, and every letter pulses after 0.916 s.</summary>
    public override void AnimateBonusAchieved(Action? completion)
    {
        base.AnimateBonusAchieved(completion);
        for (int i = 0; i < bonusLetterContainers.Length; i++) PlayBonusLetterPulseTween(i, 0.916f, null);
    }

    /// <summary>The bonus area turns achieved; confetti from the second letter and the large burst, with its sound.</summary>
    protected override void OnBonusFadeTimer(Action? completion)
    {
        base.OnBonusFadeTimer(completion);
        if (smallConfettiParticles is { } small)
        {
            if (Slot(bonusLetterContainers, 1) is { } letter) small.transform.Position = letter.Position;
            small.Emit(Between(80, 100));
        }
        largeConfettiParticles?.Play();
        largeConfettiBurstAudioRequest = goalsConfettiBurstLarge is { } hook ? QRXAudioManager.instance?.PlayAudioHook(hook) : null;
    }

    /// <summary>A whole number from the lower bound up to (not including) the upper.</summary>
    private int Between(int lower, int upper) => lower + random.GetNext() % (upper - lower);

    public override void SetGoalChecked(int slot, bool achieved, bool animated)
    {
        base.SetGoalChecked(slot, achieved, animated);
        if (animated) PlayBonusLetterCrossFadeTween(slot, achieved, 1.083f, 0f);
        else Slot(bonusLettersAchieved, slot)?.gameObject.SetActive(achieved);
    }

    /// <summary>The letter's container scales 1 → 1.5 over 0.16 s after the delay (its awarded letter following), at the peak the action, then back over 0.16 s.</summary>
    public void PlayBonusLetterPulseTween(int slot, float delay, Action? onPulsePeak)
    {
        if (Slot(bonusLetterContainers, slot) is not { } container) return;
        var follower = Slot(bonusLettersAwarded, slot);
        void Scale(float s)
        {
            HNZGoalView.SetScale(container, s);
            if (follower is not null) follower.LocalScale = container.LocalScale;
        }
        activeTweens.Add(timeline.Add(delay, LETTER_PULSE_DURATION, p => Scale(HNZGoalsTimeline.Linear(1f, LETTER_PULSE_SCALE, p)), () =>
        {
            onPulsePeak?.Invoke();
            activeTweens.Add(timeline.Add(0f, LETTER_PULSE_DURATION, p => Scale(HNZGoalsTimeline.Linear(LETTER_PULSE_SCALE, 1f, p))));
        }));
    }

    /// <summary>A lit letter fades in (or out) over the duration after the delay; nothing when it already shows so.</summary>
    public void PlayBonusLetterCrossFadeTween(int slot, bool achieved, float duration, float delay)
    {
        if (Slot(bonusLettersAchieved, slot) is not { } letter || letter.gameObject.ActiveSelf == achieved) return;
        letter.gameObject.SetActive(true);
        float a = achieved ? 0f : 1f;
        letter.color = new Color(1f, 1f, 1f, a);
        activeTweens.Add(timeline.Add(delay, duration, p => letter.color = new Color(1f, 1f, 1f, HNZGoalsTimeline.Linear(a, 1f - a, p)), () => letter.gameObject.SetActive(achieved)));
    }

    /// <summary>The framework's cancellation; the letter tweens stop and every letter is back at scale 1 and opaque.</summary>
    public override void CancelAnimateBonusAchieved(bool useOnCompleteCallback)
    {
        base.CancelAnimateBonusAchieved(useOnCompleteCallback);
        foreach (var t in activeTweens) timeline.Stop(t, false);
        activeTweens.Clear();
        foreach (var container in bonusLetterContainers) HNZGoalView.SetScale(container, 1f);
        foreach (var letter in bonusLettersAwarded) HNZGoalView.SetScale(letter, 1f);
        foreach (var letter in bonusLettersAchieved) if (letter is not null) letter.color = Color.White;
    }

    /// <summary>The menu closes: the large burst's sound, while it has a source, fades linearly to silence.</summary>
    public void HandleViewDismissed()
    {
        if (largeConfettiBurstAudioRequest?.usedAudioSource is not { } source) return;
        float from = source.volume;
        new QRXGenericTweener(p => source.volume = from * (1f - p), goalsConfettiBurstFadeOutDuration).Start();
    }
}

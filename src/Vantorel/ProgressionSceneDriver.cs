/*
 * Starts the managers on the first update, then ticks them each frame and walks a timed script
 * kept in clock and step. Step 0 shows the bar at 0.6 s, step 1 awards a won game's experience at
 * 2.2 s and queues its animations, and step 2 leaves the queue to play out. Restart puts clock and
 * step back to the moment just after the bar's entrance, so that the award plays again.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.UI;

namespace Vantorel;

/// <summary>Drives the developer scene as an application manager would, and plays the demonstration.</summary>
public sealed class ProgressionSceneDriver : MonoBehaviour
{
    public QRXIManager[] managers = Array.Empty<QRXIManager>();
    public DevProgressionManager? progression;
    public ProgressionSceneUIManager? ui;
    private readonly QRXSequenceQueue queue = new();
    private bool started;
    private float clock;
    private int step;

    protected override void Update()
    {
        var vals = new QRXTimeVals(Math.Min(Time.DeltaTime, 0.2f), Time.UnscaledDeltaTime);
        if (!started)
        {
            started = true;
            // The interface is in this array too, but it is held back until the progression has
            // loaded its storage and sample, so it starts with that data in place.
            foreach (var m in managers) if (!ReferenceEquals(m, ui)) m.DoFirstUpdate();
            progression!.LoadMyData(new QRXDictionaryStorage());
            progression.DoFirstUpdate();
            progression.ResetSample();
            ui!.DoFirstUpdate();
            return;
        }
        foreach (var m in managers) m.DoUpdate(vals);
        progression!.DoUpdate(vals);
        queue.DoUpdate(vals);
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(KeyCode.Escape)) ui!.OnAndroidBackButtonPressed();
        if (input.GetKeyDown(KeyCode.R)) Restart();
        clock += vals.deltaGameTime;
        if (step == 0 && clock >= 0.6f)
        {
            step = 1;
            ui!.ShowProgressionUI(false, null);
        }
        else if (step == 1 && clock >= 2.2f)
        {
            step = 2;
            var result = progression.AddExpForGameWon(false);
            queue.Enqueue(ui!.CreateExperienceAnimationSequence(result.GetTotalExpApplied(), HNZExperienceAnimation.ClipType.BonusLong, false, result));
            if (progression.newLevelGained) queue.Enqueue(new HNZLevelUpAnimationSequence(progression.playerLevel));
            queue.BeginSequences(() => ui.ShowProgressionUI(true, null), null, null);
        }
    }

    private void Restart()
    {
        queue.CancelAllSequences(false);
        ui!.CancelProgressionAnimations(false);
        progression!.ResetSample();
        if (ui.progressionBarController is HNZProgressionController bar)
        {
            bar.SetInteractable(false);
            bar.ReloadView();
        }
        // Step 1 at 0.6 s skips the bar's entrance; the award follows 1.6 s of game time later.
        clock = 0.6f;
        step = 1;
    }
}

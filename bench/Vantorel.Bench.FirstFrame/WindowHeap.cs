using System.Globalization;
using Vantorel.Game.Playfield;
using Vantorel.Tools.Soak;

namespace Vantorel.Bench.FirstFrame;

/// <summary>
/// The live heap of the desktop program's window over a long unattended run of the whole game:
///   heap [--seed K] [--frames F] [--stages N] [--dump-at 5,200 --dump-dir DIR]
/// runs the window as <c>--autoplay --fixed-dt 0.016666666666666666 --seed K</c> does (the boot scene, the game's own
/// stages one after another, the built-in player; frames as fast as the window draws them, no wait for the display)
/// and, at every stage's start, samples the live heap after a full compacting collection as the headless game soak
/// does (<see cref="StageStartHeap"/>), with the finished stage controllers and destroyed bricks still alive. A stage
/// start's line is printed as the soak's trace prints it (frame, level, balls, sample), so that the two runs of a seed
/// can be set side by side (the frame time is the soak's, 1/60 s exactly, so both play the same game), and so is a
/// stall (no volley for the soak's stall time); the last line is the soak's heap summary. <c>--dump-at</c> writes a
/// whole heap dump at those stages' start, as the soak's option of that name does (dotnet-dump from the PATH). Ends
/// after F frames (default 870,000) or N stage starts.
/// </summary>
internal static class WindowHeap
{
    public static int Run(int seed, int frames, int stages, HeapSnapshots? dumps)
    {
        var argv = new List<string> { "--fixed-dt", (1.0 / 60).ToString("R", CultureInfo.InvariantCulture), "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture) };
        var tally = new StagePlayTally();
        var heap = new StageStartHeap();
        int at = 0, lastVolley = 0, stalls = 0;
        tally.StageStarted += c =>
        {
            Console.WriteLine(GameSoak.StartLine(at, heap.Sample(c, tally.StagesStarted, at)));
            dumps?.At(tally.StagesStarted, Console.WriteLine);
        };
        tally.VolleyLaunched += _ => lastVolley = at;
        // The soak's stall: no volley for that long in game time (told once a stall; the run goes on).
        int stallFrames = (int)(new SoakLimits().GameStallSeconds * 60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool ran = WindowFrames.Run(argv, (host, frame, _) =>
        {
            at = frame;
            tally.Observe();
            if (frame - lastVolley == stallFrames)
            {
                stalls++;
                Console.WriteLine($"frame {frame}: stalled: {GameSoak.StallPlace(host.Runtime)}, window active {host.IsActive}");
            }
            return frame + 1 < frames && tally.StagesStarted < stages;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window heap (seed {seed}): {at + 1} frames in {clock.Elapsed.TotalMinutes:0.0} min, {tally.StagesStarted} stages started, {tally.Wins} won, {tally.Losses} lost, {tally.Volleys} volleys, {stalls} stalls{(ran ? "" : ", the window did not run")}"));
        Console.WriteLine(GameSoak.HeapLine(new GameSoakResult { Heap = heap.Samples }));
        return 0;
    }
}

/*
 * Builds the list of sound clips to synthesise, pairing a file name and a peak level with a
 * function that renders the samples on demand. All fills the list through two local helpers, One
 * for a single clip and Many for a numbered set, and renders nothing itself: the notes and recipes
 * inside a Make function run when a consumer calls it with an Rng. There a recipe yields a Buf,
 * and further layers are mixed in with Buf.Add at a start in seconds and a gain. Layers share that
 * stateful Rng, so reordering calls that draw from it changes the later ones.
 */
using static SoundGen.Dsp;
using static SoundGen.Recipes;

namespace SoundGen;

/// <summary>One clip to write: its file name (without ".wav"), its peak level and how it is made.</summary>
public sealed record ClipSpec(string Name, double Peak, Func<Rng, Buf> Make, bool Loop = false);

/// <summary>
/// Every clip the game's sound tables name. A single entry is written as "name.wav"; the variants of an array entry as
/// "name_0.wav", "name_1.wav", …, played in that order by position or shuffled as variants.
/// Peak levels: impacts 0.6, interface 0.48, rewards and fanfares 0.78, explosions 0.85, loops 0.42.
/// </summary>
public static class Catalog
{
    /// <summary>
    /// Peak is stored beside Make and is not passed to it, so a recipe cannot see its clip's level.
    /// The gains given to Buf.Add set the balance between the layers of one clip, while these
    /// constants set how clips stand against each other: Big is about twice LoopLevel, or 6 dB
    /// more.
    /// </summary>
    private const double Impact = 0.6, Ui = 0.48, Reward = 0.78, LoopLevel = 0.42, Big = 0.85;

    /// <summary>
    /// Turns a note name into hertz by equal temperament from A4 = 440: C5 is MIDI note 72, three
    /// semitones above A4, which gives about 523.25. The octave digit is required, since Note
    /// parses whatever follows the letter and accidental as an integer. A malformed name inside a
    /// Make function throws when that clip is rendered, but one in Ladder throws when the class is
    /// initialised.
    /// </summary>
    private static double N(string name) => Note(name);

    // C-major pentatonic from C5 upward, the pitch ladder of counts and indexes
    private static readonly double[] Ladder =
        [N("C5"), N("D5"), N("E5"), N("G5"), N("A5"), N("C6"), N("D6"), N("E6"), N("G6"), N("A6")];

    /// <summary>
    /// Returns a freshly built list on each call, in the order of the entries below. Names are not
    /// checked for duplicates, so a new entry must choose one that is not taken, including the
    /// numbered names that Many produces.
    /// </summary>
    public static IReadOnlyList<ClipSpec> All()
    {
        var list = new List<ClipSpec>();
        // The one way to set the Loop flag: clips added through Many keep the record's default of
        // false. The flag does not alter the samples, so a looping entry needs both a loop recipe
        // and loop: true.
        void One(string name, double peak, Func<Rng, Buf> make, bool loop = false) => list.Add(new ClipSpec(name, peak, make, loop));
        // The variant number reaches make as its second argument, from 0 to count - 1. Where an
        // entry uses it to index an array or Ladder, count has to stay within what that index can
        // reach.
        void Many(string name, int count, double peak, Func<Rng, int, Buf> make)
        {
            for (var i = 0; i < count; i++)
            {
                // A for loop has one variable shared by its iterations, and the lambda below runs
                // long after the loop is over. Capturing i directly would hand count to every
                // variant, so brickHit would read index 4 of a four-note array and throw. The copy
                // gives each lambda its own number.
                var index = i;
                // The name is formatted right here, so it can use i itself; the call to make is
                // what has to wait and needs the copy.
                list.Add(new ClipSpec($"{name}_{i}", peak, r => make(r, index)));
            }
        }

        // ---- play field and volleys
        Many("brickHit", 4, Impact, (r, i) => Knock(r, new[] { N("E5"), N("G5"), N("A5"), N("C6") }[i]));
        // The array is spelled with new[] because it is indexed on the spot, where a bare
        // collection expression would have no target type. The count must match its length: a
        // fourth variant would ask for index 3 and throw when rendered, not while the list is
        // being built.
        Many("brickDestroyed", 3, Impact, (r, i) => Pop(r, new[] { N("C6"), N("D6"), N("E6") }[i]));
        Many("wallBounce", 3, 0.5, (r, i) => Thud(r, new[] { N("C4"), N("D4"), N("E4") }[i]));
        Many("spinyBallHitSounds", 3, 0.5, (r, i) => Ping(r, new[] { N("G6"), N("A6"), N("C7") }[i], 1.41, 0.15));
        One("bricksMoveUpReplaySound", Ui, r => Run(r, [N("C5"), N("E5"), N("G5"), N("C6"), N("E6")], 0.06));
        One("warnAboutToDieSound", LoopLevel, r => AlarmLoop(r, N("E4"), N("A4"), 1.0), loop: true);
        One("supershotSound", Reward, r => PowerUp(r, 0.55, N("C4"), N("C6")));
        One("recallButton", Ui, r => Swish(r, 0.3, N("G5"), N("C5")));
        One("recallAuto", Ui, r => Swish(r, 0.35, N("E5"), N("C5"), 0.25));
        // The second swish enters at 0.12 s, which is sample 2646 at 22050 Hz. Buf.Add lengthens
        // the first buffer when the added one runs past its end, so no length has to be worked out
        // beforehand.
        One("fastForwardButton", Ui, r => { var b = Swish(r, 0.18, N("C5"), N("G5")); b.Add(Swish(r, 0.18, N("E5"), N("C6")), 0.12); return b; });
        One("levelShowWinTextSound", Reward, r => Fanfare(r, N("C5"), 0.6, big: false));

        // ---- brick effects and props
        One("clearBricksDestroyed", Big, r => { var b = Boom(r, 0.3); b.Add(Run(r, [N("C6"), N("G6"), N("E6"), N("C7")], 0.04), 0.05, 0.5); return b; });
        // The start comes before the gain in Buf.Add, so the 0 must be written out to give the
        // boom a gain of 0.35 from the first sample.
        One("rocketLaunch", Impact, r => { var b = Whoosh(r, 0.5, 500, 3000, 1.2); b.Add(Boom(r, 0.05), 0, 0.35); return b; });
        // The second argument grows with the variant: 0.2 for rocketHit_0 and 0.3 for rocketHit_1.
        Many("rocketHit", 2, Big, (r, i) => Boom(r, 0.2 + i * 0.1));
        Many("bugLaunch", 2, Impact, (r, i) => Buzz(r, 0.3, i == 0 ? 220 : 260));
        Many("bugHit", 2, Impact, (r, i) => { var b = Squelch(r, 0.15, i == 0 ? 500 : 600, 250); b.Add(Knock(r, N("G5")), 0, 0.6); return b; });
        Many("lightningHit", 2, Impact, (r, i) => Zap(r, 0.3 + i * 0.05, i == 0 ? 110 : 130));
        Many("switchBrickHit", 2, Impact, (r, i) => Ping(r, i == 0 ? N("C6") : N("G5"), 2.0, 0.18));
        One("switchDoorOpen", Impact, r => Door(r, open: true));
        One("switchDoorClose", Impact, r => Door(r, open: false));
        Many("virusSpread", 2, Impact, (r, i) => Squelch(r, 0.3, i == 0 ? 300 : 350, 500));
        Many("virusDestroy", 2, Impact, (r, i) => { var b = Squelch(r, 0.25, 400, 150); b.Add(Pop(r, i == 0 ? N("A5") : N("C6")), 0.05, 0.6); return b; });
        One("virusDamage", Impact, r => Squelch(r, 0.18, 260, 200));
        One("laserStart", Impact, r => Laser(r, 0.25, 300, 1200));
        // The laser's three clips meet at 1200: laserStart goes from 300 to 1200, this one from
        // 1200 to 1150, and laserEnd from 1200 to 200. Change that figure in the three together to
        // keep the joins.
        One("laserMiddle", 0.5, r => Laser(r, 0.3, 1200, 1150, hum: true));
        One("laserEnd", Impact, r => Laser(r, 0.3, 1200, 200));
        One("propDisappearSound", Ui, r => Poof(r, 0.3, 800));
        One("fireStart", Impact, r => { var b = Whoosh(r, 0.35, 300, 1500, 0.8); b.Add(Fire(r, 0.5, 1), 0.1, 0.8); return b; });
        Many("fireSpread", 2, Impact, (r, i) => { var b = Whoosh(r, 0.25, 400 + i * 100, 1200, 0.8); b.Add(Fire(r, 0.3, 0.8), 0.05, 0.7); return b; });
        One("fireBurnLoop", LoopLevel, r => FireLoop(r, 2.0), loop: true);
        One("fireStop", Ui, r => Hiss(r, 0.4));
        One("fireDamage", Impact, r => { var b = Fire(r, 0.2, 1); b.Add(Knock(r, N("C5")), 0, 0.4); return b; });
        One("fireExtinguish", Impact, r => Hiss(r, 0.6));
        One("iceStart", Impact, r => Freeze(r, 0.5));
        Many("iceSpread", 2, Impact, (r, i) => Glass(r, 0.3, 3, i == 0 ? N("E6") : N("G6"), shatter: false));
        Many("iceBreak", 2, Impact, (r, i) => Glass(r, 0.45, 9, i == 0 ? N("C6") : N("E6"), shatter: true));
        One("iceExpire", Ui, r => Run(r, [N("A6"), N("E6"), N("C6"), N("A5")], 0.09, 0.12));
        One("randomizerPropHit", Impact, r => Run(r, [N("E6"), N("C6"), N("A6"), N("D6"), N("G6")], 0.035, 0.06));
        // Three taps 0.08 s apart rise by plain frequency ratios instead of note names: G5 is
        // about 784 Hz, times 1.5 gives 1176 Hz, a pure fifth, and times 2 gives 1568 Hz, the
        // octave.
        One("clonerPropDuplicateSound", Impact, r => { var b = Tap(r, N("G5"), 0.08); b.Add(Tap(r, N("G5") * 1.5, 0.1), 0.08); b.Add(Tap(r, N("G5") * 2, 0.1), 0.16); return b; });
        One("paddleDespawn", Ui, r => Swish(r, 0.3, N("G5"), N("C4")));
        One("paddleActivate", Ui, r => { var b = Swish(r, 0.25, N("C4"), N("G5")); b.Add(Boing(r, N("C5")), 0.15, 0.7); return b; });
        Many("paddleBounces", 2, 0.55, (r, i) => Boing(r, i == 0 ? N("C5") : N("D5")));
        One("bombExplode", Big, r => Boom(r, 0.6));
        // Thud is given 180 or 200 directly here, where wallBounce passes it note frequencies from
        // C4, about 262 Hz, upward; the argument is a plain number, so either form works.
        Many("fireballPropHit", 2, Impact, (r, i) => { var b = Fire(r, 0.25, 1); b.Add(Thud(r, i == 0 ? 180 : 200), 0, 0.8); return b; });
        Many("fireballDamageHitSounds", 2, Impact, (r, i) => { var b = Knock(r, i == 0 ? N("C5") : N("D5")); b.Add(Fire(r, 0.2, 0.9), 0.01, 0.7); return b; });
        Many("wormholePropHitSounds", 2, Impact, (r, i) => Warp(r, 0.35, i == 0 ? 300 : 350, 900));
        Many("lightningBallPropHit", 2, Impact, (r, i) => { var b = Zap(r, 0.2, i == 0 ? 160 : 180); b.Add(Ping(r, N("E6"), 1.41, 0.12), 0, 0.5); return b; });
        Many("blockerHit", 2, Impact, (r, i) => Ping(r, i == 0 ? N("C5") : N("E5"), 2.76, 0.2));
        One("extraBallCollect", Reward, r => Chime(r, [N("G5"), N("C6"), N("E6")], 0.06, 0.4));
        One("diamondBrickDestroyed", Reward, r => { var b = Glass(r, 0.4, 6, N("E6"), shatter: true); b.Add(Chime(r, [N("C6"), N("G6"), N("C7")], 0.05, 0.5), 0.05, 0.8); return b; });

        // ---- boosts and manual power-ups
        One("boosterDisableButtonClick", Ui, r => Toggle(r, N("G4"), N("C5"), up: false));
        One("boosterInformationButtonClick", Ui, r => Tap(r, N("A5")));
        // The effect layer is passed as a function, not as a finished buffer, so PowerOn decides
        // when to render it and which generator x stands for. The three boosters that follow share
        // this form and the C5 note, and differ in the effect alone.
        One("boosterFireballEnableButtonClick", Ui, r => PowerOn(r, N("C5"), x => Fire(x, 0.3, 0.8)));
        One("boosterEarthquakeEnableButtonClick", Ui, r => PowerOn(r, N("C5"), x => Boom(x, 0.1)));
        One("boosterWormholeEnableButtonClick", Ui, r => PowerOn(r, N("C5"), x => Warp(x, 0.3, 300, 800)));
        One("boosterLightningBallEnableButtonClick", Ui, r => PowerOn(r, N("C5"), x => Zap(x, 0.2, 150)));
        // Three layers start at 0, 0.1 and 0.15 s. BellBuf takes no generator, so the bell
        // consumes no random numbers and could move without disturbing the noise of the other two.
        One("fireballPropCreate", Impact, r => { var b = Whoosh(r, 0.3, 300, 2000, 0.8); b.Add(Fire(r, 0.4, 1), 0.1, 0.8); b.Add(BellBuf(N("G5")), 0.15, 0.4); return b; });
        One("earthquakeShakeSound", 0.7, r => Rumble(r, 1.6));
        One("earthquakeDamageSound", Big, r => Boom(r, 0.35));
        One("wormholePropCreate", Impact, r => Warp(r, 0.6, 200, 1000));
        One("lightningBallPropCreate", Impact, r => { var b = Zap(r, 0.35, 140); b.Add(Chime(r, [N("E6"), N("A6")], 0.06, 0.3), 0.1, 0.6); return b; });
        One("spinyBallEnableSound", Reward, r => { var b = Ping(r, N("G6"), 1.41, 0.3); b.Add(Chime(r, [N("C6"), N("E6"), N("G6")], 0.05, 0.4), 0.05, 0.7); return b; });
        One("enable3PropsSound", Reward, r => Chime(r, [N("C6"), N("E6"), N("G6")], 0.12, 0.5));
        // Spells out the first eight steps of Ladder, C5 to E6; a change to Ladder does not carry
        // over to this run.
        One("plus20BallsSound", Reward, r => Run(r, [N("C5"), N("D5"), N("E5"), N("G5"), N("A5"), N("C6"), N("D6"), N("E6")], 0.035, 0.07));
        // Repeats the 2.76 and 0.2 that blockerHit gives to Ping, so retune both entries together
        // if they are to keep the same ring.
        One("addBlockersSound", Impact, r => { var b = Ping(r, N("C5"), 2.76, 0.2); b.Add(Ping(r, N("G5"), 2.76, 0.2), 0.12); return b; });
        One("clearLineManualSound", Impact, r => { var b = Laser(r, 0.3, 1500, 300); b.Add(Boom(r, 0.15), 0.1, 0.6); return b; });

        // ---- daily bonus and rewards
        One("dailyBonusCollectButtonSound", Reward, r => Chime(r, [N("C6"), N("E6"), N("G6"), N("C7")], 0.06, 0.5));
        One("dailyBonusScreenAppear", Ui, r => Swell(r, [N("C4"), N("E4"), N("G4"), N("C5")], 0.6));
        One("dailyBonusChestAppears", Reward, r => Arrive(r, [N("G5"), N("C6"), N("E6")]));
        One("dailyBonusTimerReset", Ui, r => TickTock(r));
        // Starts at the fourth step of Ladder and climbs one step per variant: G5, A5, C6, D6, E6.
        Many("dailyBonusItemHitsHud", 5, Ui, (r, i) => Chime(r, [Ladder[i + 3]], 0, 0.3, 0.15));
        Many("dailyBonusItemBouncesOffHud", 2, Ui, (r, i) => Boing(r, i == 0 ? N("G5") : N("A5")));
        // Looping clips use LoopLevel and set loop: true by hand; the recipe's name alone does not
        // mark the clip.
        One("diamondAddedLoop", LoopLevel, r => SparkleLoop(r, 0.48), loop: true);
        One("diamondAddedCap", Reward, r => Chime(r, [N("G6"), N("C7")], 0.07, 0.6));
        One("powerupAdded", Reward, r => Chime(r, [N("C6"), N("G6")], 0.08, 0.5));
        One("watchAdRVButtonSound", Ui, r => { var b = Tap(r, N("C6")); b.Add(Chime(r, [N("E6")], 0, 0.3, 0.1), 0.05, 0.5); return b; });

        // ---- chapters and stage select
        Many("starAppearStageScreen", 3, Ui, (r, i) => Chime(r, [Ladder[i * 2 + 2]], 0, 0.3, 0.15));
        One("arrowAppearStageScreen", Ui, r => Swish(r, 0.2, N("C5"), N("G5"), 0.2));
        One("returnToChapterSelectButtonSound", Ui, r => Swish(r, 0.22, N("G5"), N("C5"), 0.25));
        One("chapterNodeSelectedSound", Ui, r => { var b = Tap(r, N("E5")); b.Add(Tap(r, N("A5")), 0.06); return b; });
        One("lockedNodeTappedSound", Ui, r => Nope(r, N("E4")));
        One("chapterCompleteSound", Reward, r => Fanfare(r, N("G4"), 0.9, big: true));
        One("chapterNextLevelUnlockSound", Reward, r => { var b = Knock(r, N("C5")); b.Add(Chime(r, [N("E6"), N("G6"), N("C7")], 0.07, 0.5), 0.05); return b; });
        // Pairs a step with the one two above it: G5 and C6 for variant 0, up to E6 and A6 for
        // variant 4. That last pair reads Ladder[9], the end of the array, so a sixth variant
        // would throw when rendered.
        Many("chapterDiamondProgressCompletedSounds", 5, Reward, (r, i) => Chime(r, [Ladder[i + 3], Ladder[i + 5]], 0.07, 0.5));

        // ---- ball skins
        One("ballSelectSound", Ui, r => { var b = Boing(r, N("G5")); b.Add(Tap(r, N("C6")), 0, 0.6); return b; });
        One("purchaseBallSound", Reward, r => Chime(r, [N("E6"), N("G6"), N("C7"), N("E7")], 0.05, 0.5));
        One("watchAdForBallSound", Ui, r => Tap(r, N("G5")));
        One("watchedAdUnlockedBallSound", Reward, r => Fanfare(r, N("C5"), 0.35, big: false));
        One("tapOnLockedBallSound", Ui, r => Nope(r, N("G4")));

        // ---- popups and results
        One("buttonShortTapSound", Ui, r => Tap(r, N("C6"), 0.04));
        One("playButtonSound", Ui, r => { var b = Tap(r, N("G5")); b.Add(Swish(r, 0.25, N("C5"), N("C6"), 0.25), 0.04, 0.7); return b; });
        // Takes three alternate steps starting at i: variant 0 runs C5, E5, A5 and variant 3 runs
        // G5, C6, E6. The highest index used is 7, which leaves room for two more variants.
        Many("playButtonExtraBallsSounds", 4, Ui, (r, i) => Run(r, [Ladder[i], Ladder[i + 2], Ladder[i + 4]], 0.05));
        Many("diamondMinigameMultiplierButtonSounds", 5, Ui, (r, i) => { var b = Tap(r, Ladder[i + 2]); b.Add(Chime(r, [Ladder[i + 4]], 0, 0.25, 0.1), 0.04, 0.6); return b; });
        One("purchaseConfirmationSound", Reward, r => Chime(r, [N("C6"), N("E6"), N("G6")], 0.05, 0.45));
        Many("levelStartPopupDismissSounds", 2, Ui, (r, i) => Whoosh(r, 0.22, i == 0 ? 2500 : 2200, 700, 1.3));
        // Both chords are minor, A minor for variant 0 and D minor for variant 1, and F4 lies
        // outside the pentatonic scale of Ladder. The two bracketed lists have no type of their
        // own, so the conditional compiles through the type of Swell's parameter.
        Many("levelFailedPopupAppearSounds", 2, Ui, (r, i) => { var b = Whoosh(r, 0.2, 700, 2000); b.Add(Swell(r, i == 0 ? [N("A3"), N("C4"), N("E4")] : [N("D4"), N("F4"), N("A4")], 0.5), 0.05, 0.7); return b; });
        Many("levelFailedPopupDismissSounds", 2, Ui, (r, i) => Whoosh(r, 0.22, i == 0 ? 2000 : 1800, 600, 1.3));
        One("levelUpPopupStartSound", Reward, r => { var b = Whoosh(r, 0.2, 700, 2500); b.Add(Chime(r, [N("C6"), N("E6"), N("G6"), N("C7")], 0.07, 0.5), 0.1); return b; });
        One("levelPreviewSound", Ui, r => Swell(r, [N("C4"), N("G4"), N("D5"), N("E5")], 1.2));
        One("resultsScreenAppearSound", Reward, r => { var b = Whoosh(r, 0.25, 600, 2500); b.Add(Fanfare(r, N("C5"), 0.3, big: false), 0.1, 0.8); return b; });
        One("resultsScreenDismissSound", Ui, r => Whoosh(r, 0.25, 2500, 600, 1.3));
        // Each star glides up three steps of Ladder and starts two steps above the star before it:
        // C5 to G5, E5 to C6, A5 to E6.
        Many("starMovingToMeterSounds", 3, Ui, (r, i) => Swish(r, 0.35, Ladder[i * 2], Ladder[i * 2 + 3], 0.3));
        // Stepping by two makes each chime begin on the note that ended the previous one: G5 and
        // C6, C6 and E6, E6 and A6. Variant 2 reaches Ladder[9], so a fourth star would need a
        // longer Ladder.
        Many("starAddedStarMeterSounds", 3, Reward, (r, i) => Chime(r, [Ladder[i * 2 + 3], Ladder[i * 2 + 5]], 0.05, 0.45));
        Many("starAppearResultsScreen", 3, Reward, (r, i) => { var b = Knock(r, Ladder[i * 2]); b.Add(Chime(r, [Ladder[i * 2 + 3]], 0, 0.5), 0.02); return b; });

        // ---- stars earned during play
        Many("starEarnedAppearSounds", 3, Reward, (r, i) => Chime(r, [Ladder[i * 2 + 3], Ladder[i * 2 + 5]], 0.06, 0.4));
        One("starEarnedMoveSound", Ui, r => Swish(r, 0.45, N("C6"), N("G6"), 0.2));
        // The knock and the chime lie three steps apart: E5 with C6, A5 with E6, D6 with A6. The
        // upper note is the one starEarnedPulseSounds plays for the same star, so the two index
        // formulas belong together.
        Many("starEarnedLandSounds", 3, Reward, (r, i) => { var b = Knock(r, Ladder[i * 2 + 2]); b.Add(Chime(r, [Ladder[i * 2 + 5]], 0, 0.4), 0.01, 0.8); return b; });
        Many("starEarnedPulseSounds", 3, Ui, (r, i) => Chime(r, [Ladder[i * 2 + 5]], 0, 0.25, 0.1));

        // ---- goals (also the small burst of a brick's pop-up text)
        One("goalsConfettiBurstSmall", Ui, r => Confetti(r, 0.2, whistle: false));
        One("goalsConfettiBurstLarge", Reward, r => Confetti(r, 0.6, whistle: false));

        // ---- entries kept in the table but not played
        One("dailyBonusAdDoubler", Reward, r => Run(r, [N("C6"), N("C7")], 0.08, 0.15));
        One("needMoreDiamondsBallShopSound", Ui, r => Nope(r, N("A4")));
        One("levelStartSound", Ui, r => Swish(r, 0.3, N("C5"), N("C6")));
        One("levelPreviewSkipSound", Ui, r => Whoosh(r, 0.18, 2500, 800));
        One("winLevelIntro", Reward, r => Fanfare(r, N("C5"), 0.4, big: false));

        // ---- the framework's standard sounds
        One("windowInSound", Ui, r => Whoosh(r, 0.2, 700, 2600, 1.3));
        // Swaps the 700 and 2600 of windowInSound and keeps its length and last argument, so the
        // pair stays mirrored as long as both are edited alike.
        One("windowOutSound", Ui, r => Whoosh(r, 0.2, 2600, 700, 1.3));
        One("defaultButtonTapSound", Ui, r => Tap(r, N("G5"), 0.045));
        One("defaultSettingChangedSound", Ui, r => Toggle(r, N("C5"), N("G5"), up: true));
        // At 0.4 this peaks about 1.6 dB below the Ui level of 0.48; progressionBarXpAdded uses
        // the same reduced level.
        One("resultsScoreCountUp", 0.4, r => Tap(r, N("E6"), 0.03));
        One("resultsScoreCountUpDone", Reward, r => Chime(r, [N("G6"), N("C7")], 0.05, 0.5));
        One("errorSound", Ui, r => Nope(r, N("C4")));
        One("undoSound", Ui, r => Swish(r, 0.25, N("G5"), N("D5"), 0.3));
        One("hintButtonSound", Ui, r => Chime(r, [N("A5"), N("E6")], 0.06, 0.35));
        One("victorySound", Reward, r => Fanfare(r, N("C5"), 0.8, big: true));
        One("progressionBarXpAdded", 0.4, r => Tap(r, N("A6"), 0.03));
        One("progressionBarXpAddDone", Reward, r => Chime(r, [N("E6"), N("A6")], 0.05, 0.4));
        One("progressionBarLevelUp", Reward, r => Chime(r, [N("C6"), N("E6"), N("G6"), N("C7")], 0.06, 0.6));
        One("progressionTitlePickerShow", Ui, r => Whoosh(r, 0.18, 800, 2400));
        One("progressionTitlePickerHide", Ui, r => Whoosh(r, 0.18, 2400, 800));
        One("progressionTitlePickerPick", Ui, r => Tap(r, N("D6")));
        One("progressionGenderMalePicked", Ui, r => Tap(r, N("G5")));
        One("progressionGenderFemalePicked", Ui, r => Tap(r, N("C6")));
        One("progressionLevelUpPopup", Reward, r => Fanfare(r, N("G4"), 0.4, big: false));
        One("progressionLevelUpPopupCelebration", Reward, r => Confetti(r, 0.5, whistle: false));
        One("bonusXPMessageSound", Ui, r => Chime(r, [N("D6"), N("A6")], 0.06, 0.35));
        One("weeklyEventArrowMovesFromCheckpoint", Ui, r => Swish(r, 0.3, N("C5"), N("E5")));
        One("weeklyEventArrowArrivesAtCheckpoint", Ui, r => Knock(r, N("G5")));
        One("weeklyEventArrowArrivesAtFinalCheckpoint", Reward, r => Chime(r, [N("G5"), N("C6"), N("G6")], 0.07, 0.5));
        One("weeklyEventCongratulationsScreen", Reward, r => Fanfare(r, N("C5"), 0.6, big: true));
        One("weeklyEventMileSignAppear", Ui, r => Knock(r, N("E5")));
        One("weeklyEventMilestoneBadgeAppear", Reward, r => Chime(r, [N("E6"), N("G6")], 0.06, 0.4));
        One("weeklyEventCompleteBadgeAppear", Reward, r => Chime(r, [N("C6"), N("E6"), N("G6")], 0.06, 0.5));
        One("weeklyEventBadgeMove", Ui, r => Swish(r, 0.35, N("C6"), N("G6"), 0.2));
        One("weeklyEventMilestoneBadgeLand", Impact, r => Knock(r, N("C5")));
        One("weeklyEventCompleteBadgeLand", Reward, r => Arrive(r, [N("C6"), N("G6")]));
        One("weeklyEventFinalConfettiFlutter", Ui, r => Confetti(r, 0.4, whistle: false));
        One("weeklyEventObjectiveHeaderIntroIn", Ui, r => Whoosh(r, 0.2, 700, 2400));
        One("weeklyEventObjectiveHeaderIntroUp", Ui, r => Whoosh(r, 0.2, 1200, 3000));
        One("sagaMapOpen", Ui, r => Swell(r, [N("C4"), N("G4"), N("E5")], 0.6));
        One("sagaMapPlayfieldButton", Ui, r => Tap(r, N("E5")));
        One("sagaMapHomeButton", Ui, r => Tap(r, N("C5")));
        // Same recipe and numbers as playButtonSound, written out a second time, so a change meant
        // for both play buttons has to be made in both entries.
        One("sagaMapPlayButton", Ui, r => { var b = Tap(r, N("G5")); b.Add(Swish(r, 0.25, N("C5"), N("C6"), 0.25), 0.04, 0.7); return b; });
        One("sagaMapUnlockMovement", Ui, r => Swish(r, 0.4, N("C5"), N("G5"), 0.25));
        One("sagaMapUnlockOpen", Reward, r => { var b = Door(r, open: true); b.Add(Chime(r, [N("E6"), N("G6")], 0.06, 0.4), 0.25, 0.7); return b; });
        One("sagaMapBlockerBreak", Impact, r => Boom(r, 0.2));
        One("sagaMapDecorationNodeUnlock", Reward, r => Chime(r, [N("D6"), N("G6")], 0.06, 0.4));
        // The chime waits 0.25 s and comes in at full gain, since an omitted gain is 1.
        One("sagaMapDecorationReveal", Reward, r => { var b = Poof(r, 0.3, 900); b.Add(Chime(r, [N("C6"), N("E6"), N("A6")], 0.06, 0.5), 0.25); return b; });
        One("sagaMapDecorationMovement", Ui, r => Swish(r, 0.35, N("E5"), N("A5"), 0.2));
        One("sagaMapDecorationCardLand", Impact, r => Knock(r, N("A4")));
        Many("winningAnimationFireworksSounds", 3, Reward, (r, i) => Confetti(r, 0.3 + i * 0.05, whistle: true));
        // The variant number is not used here, so the two clips can differ only through the random
        // numbers they are given. The boom enters 0.38 s into the confetti.
        Many("winningAnimationBigFireworksSounds", 2, Big, (r, i) => { var b = Confetti(r, 0.7, whistle: true); b.Add(Boom(r, 0.3), 0.38, 0.6); return b; });
        One("carouselArrowTap", Ui, r => Tap(r, N("D6"), 0.04));
        // The lowest peak in the catalogue, with the shortest length argument given to Tap, 0.02.
        One("carouselScrollTick", 0.35, r => Tap(r, N("A6"), 0.02));

        return list;
    }

    /// <summary>
    /// Wraps Dsp.Bell, which adds into an existing buffer, so that a bell can be handed to Buf.Add
    /// like the result of a recipe.
    /// </summary>
    private static Buf BellBuf(double freq)
    {
        // The longest partial lasts 0.002 s of attack plus 0.45 s of decay, so 0.5 s holds the
        // whole bell with a little silence after it. A longer decay would still fit, because Tone
        // grows the buffer.
        var b = new Buf(0.5);
        // The fundamental peaks near 0.6 here, and fireballPropCreate scales it by 0.4 to about
        // 0.24. Bell skips partials above 0.45 of the sample rate, about 9922 Hz; for G5 the
        // highest is near 4257 Hz, so all five sound.
        Dsp.Bell(b, 0, freq, 0.45, 0.6);
        return b;
    }
}

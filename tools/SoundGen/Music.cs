using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// Music for the music manager: phrases (four bars) and bridges (two bars) in C major at 112 beats a minute, made to follow
/// one another in any order. Each track is exactly its bars long, so a track scheduled at the end of another keeps the beat.
/// </summary>
public static class Music
{
    private const double Bpm = 112;
    private const double Beat = 60 / Bpm;
    private const double Bar = Beat * 4;

    // chords as MIDI notes: root position triads
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["C"] = [48, 52, 55], ["Dm"] = [50, 53, 57], ["Em"] = [52, 55, 59], ["F"] = [53, 57, 60],
        ["G"] = [55, 59, 62], ["Am"] = [57, 60, 64],
    };

    // C-major pentatonic melody notes over two octaves (MIDI)
    private static readonly int[] Melody = [72, 74, 76, 79, 81, 84, 86, 88];

    public static IReadOnlyList<ClipSpec> All() =>
    [
        new ClipSpec("music/phrase_0", 0.7, r => Track(r, ["C", "Am", "F", "G"], melody: true, drums: true)),
        new ClipSpec("music/phrase_1", 0.7, r => Track(r, ["F", "G", "Em", "Am"], melody: true, drums: true)),
        new ClipSpec("music/phrase_2", 0.7, r => Track(r, ["C", "G", "Am", "F"], melody: true, drums: true)),
        new ClipSpec("music/bridge_0", 0.6, r => Track(r, ["Dm", "G"], melody: false, drums: false)),
        new ClipSpec("music/bridge_1", 0.6, r => Track(r, ["F", "G"], melody: false, drums: true)),
    ];

    private static Buf Track(Rng r, string[] progression, bool melody, bool drums)
    {
        var length = progression.Length * Bar;
        var b = new Buf(length + 1);
        for (var bar = 0; bar < progression.Length; bar++)
        {
            var t0 = bar * Bar;
            var chord = Chords[progression[bar]];
            Pad(b, t0, chord, Bar);
            Bass(b, t0, chord[0] - 12);
            if (melody) Line(b, r, t0, chord, bar == progression.Length - 1);
            else Arpeggio(b, t0, chord);
            if (drums) Drums(b, r, t0);
        }
        // a track is exactly its bars long; what rings past the end is cut under a short fade
        Array.Resize(ref b.Data, (int)Math.Round(length * Rate));
        Finish(b, 0.002, 0.03);
        return b;
    }

    private static void Pad(Buf b, double at, int[] chord, double seconds)
    {
        var pad = new Buf(seconds + 0.3);
        foreach (var n in chord)
        {
            var f = Midi(n + 12);
            var env = new Env(0.25, seconds - 0.5, 0.45);
            Tone(pad, 0, f, f, Wave.Triangle, env, 0.16, vibratoHz: 4.5, vibratoDepth: 0.002);
            Tone(pad, 0, f * 1.006, f * 1.006, Wave.Saw, env, 0.05);
        }
        LowPass(pad, 1800);
        b.Add(pad, at);
    }

    private static void Bass(Buf b, double at, int root)
    {
        int[] pattern = [0, 0, 12, 7];
        for (var i = 0; i < 4; i++)
        {
            var f = Midi(root + pattern[i]);
            Tone(b, at + i * Beat, f, f, Wave.Triangle, new Env(0.005, Beat * 0.5, Beat * 0.4), 0.32);
            Tone(b, at + i * Beat, f, f, Wave.Sine, new Env(0.005, Beat * 0.5, Beat * 0.4), 0.25);
        }
    }

    /// <summary>A plucked melody: eighth and quarter notes from the pentatonic, leaning on chord tones, with an echo.</summary>
    private static void Line(Buf b, Rng r, double at, int[] chord, bool lastBar)
    {
        var line = new Buf(Bar + 1.5);
        var t = 0.0;
        var idx = (int)(r.Next() * 4) + 1;
        while (t < Bar - 0.01)
        {
            var len = r.Next() < 0.6 ? Beat / 2 : Beat;
            if (lastBar && t >= Beat * 3) len = Beat;
            if (r.Next() < 0.15 && t > 0) { t += len; continue; } // a rest
            idx = Math.Clamp(idx + (int)Math.Round(r.Range(-2.4, 2.4)), 0, Melody.Length - 1);
            var note = Melody[idx];
            // on the beat, snap to the nearest chord tone so the line sits on the harmony
            if (Math.Abs(t % Beat) < 1e-6)
                note = chord.Select(c => c + 24).Concat(chord.Select(c => c + 36))
                    .OrderBy(c => Math.Abs(c - note)).First();
            Pluck(line, t, Midi(note), len * 1.6, 0.3);
            t += len;
        }
        Echo(line, Beat * 0.75, 0.35, 0.3, 3);
        b.Add(line, at);
    }

    private static void Arpeggio(Buf b, double at, int[] chord)
    {
        var arp = new Buf(Bar + 1);
        int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
        for (var i = 0; i < 8; i++)
            Bell(arp, i * Beat / 2, Midi(chord[order[i]] + 24), 0.5, 0.18, 0.5);
        Echo(arp, Beat * 0.75, 0.3, 0.25, 2);
        b.Add(arp, at);
    }

    private static void Drums(Buf b, Rng r, double at)
    {
        for (var i = 0; i < 4; i++)
        {
            var t = at + i * Beat;
            if (i % 2 == 0) Tone(b, t, 120, 45, Wave.Sine, Env.Perc(0.18), 0.45, glide: 0.06);
            else Noise(b, t, Env.Perc(0.09), 0.12, 1800, 1200, 0.9, r);
            Noise(b, t + Beat / 2, Env.Perc(0.03), 0.06, 8000, 8000, 1.5, r, FilterMode.HighPass);
        }
    }

    /// <summary>Karplus–Strong plucked string.</summary>
    private static void Pluck(Buf b, double at, double freq, double seconds, double amp)
    {
        var period = (int)Math.Round(Rate / freq);
        var line = new double[period];
        var rng = new Rng($"pluck{freq:F1}");
        for (var i = 0; i < period; i++) line[i] = rng.Bipolar();
        var n = (int)(seconds * Rate);
        var start = (int)Math.Round(at * Rate);
        b.EnsureLength(at + seconds);
        var env = new Env(0.001, seconds * 0.3, seconds * 0.7);
        for (var i = 0; i < n; i++)
        {
            var j = i % period;
            var y = line[j];
            line[j] = 0.996 * 0.5 * (y + line[(j + 1) % period]);
            b.Data[start + i] += (float)(y * amp * env.At(i / (double)Rate));
        }
    }
}

using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// The families of effects. All tuned notes sit in C major (mostly its pentatonic C D E G A), so sounds that overlap in play
/// never clash. Each recipe builds a dry buffer; the catalogue normalises and finishes it.
/// </summary>
public static class Recipes
{
    // ---- impacts -------------------------------------------------------------------------------

    /// <summary>Brick hit: a short, rounded wood-block knock with a tiny click on top.</summary>
    public static Buf Knock(Rng r, double freq)
    {
        var b = new Buf(0.14);
        Fm(b, 0, freq, 1.0, 2.2, 0.0, Env.Perc(0.09), 0.8);
        Tone(b, 0, freq * 1.5, freq, Wave.Sine, Env.Perc(0.11), 0.6, glide: 0.012);
        Noise(b, 0, Env.Perc(0.006), 0.25, 4000, 3000, 1.2, r);
        return b;
    }

    /// <summary>Brick destroyed: a bright pop with a rising sparkle.</summary>
    public static Buf Pop(Rng r, double freq)
    {
        var b = new Buf(0.3);
        Noise(b, 0, Env.Perc(0.05), 0.7, 2500, 900, 1.5, r);
        Tone(b, 0, freq, freq * 2, Wave.Sine, Env.Perc(0.12), 0.6, glide: 0.06);
        Bell(b, 0.03, freq * 2, 0.2, 0.25);
        Crackle(b, 0.02, 0.1, 90, 0.25, 6000, r);
        return b;
    }

    /// <summary>Wall bounce: a soft low thud.</summary>
    public static Buf Thud(Rng r, double freq)
    {
        var b = new Buf(0.1);
        Tone(b, 0, freq * 1.6, freq, Wave.Sine, Env.Perc(0.08), 0.9, glide: 0.02);
        Noise(b, 0, Env.Perc(0.01), 0.2, 1500, 800, 1, r);
        return b;
    }

    /// <summary>Metallic ping: spiny ball, blockers, switch bricks.</summary>
    public static Buf Ping(Rng r, double freq, double ratio = 1.41, double decay = 0.25)
    {
        var b = new Buf(decay + 0.02);
        Fm(b, 0, freq, ratio, 3.0, 0.3, Env.Perc(decay), 0.7);
        Noise(b, 0, Env.Perc(0.005), 0.2, 6000, 6000, 1, r);
        return b;
    }

    /// <summary>Rubbery boing of the paddle.</summary>
    public static Buf Boing(Rng r, double freq)
    {
        var b = new Buf(0.25);
        Tone(b, 0, freq * 0.7, freq, Wave.Triangle, Env.Perc(0.22), 0.7, vibratoHz: 18, vibratoDepth: 0.05, glide: 0.04);
        Tone(b, 0, freq * 1.4, freq * 2, Wave.Sine, Env.Perc(0.1), 0.25, glide: 0.04);
        return b;
    }

    /// <summary>Explosion or impact boom: low noise with a falling sub.</summary>
    public static Buf Boom(Rng r, double size)
    {
        var b = new Buf(0.3 + size * 0.9);
        Noise(b, 0, new Env(0.003, 0.02, 0.25 + size * 0.7), 0.9, 1800, 120, 0.8, r, FilterMode.LowPass);
        Tone(b, 0, 110, 35, Wave.Sine, new Env(0.002, 0.03, 0.2 + size * 0.5), 0.9);
        Crackle(b, 0.04, 0.1 + size * 0.4, 60, 0.15, 2500, r, 0.008);
        Drive(b, 1.6);
        return b;
    }

    /// <summary>A long shaking rumble for the earthquake.</summary>
    public static Buf Rumble(Rng r, double seconds)
    {
        var b = new Buf(seconds);
        Noise(b, 0, new Env(0.15, seconds - 0.6, 0.45), 1.0, 220, 140, 0.7, r, FilterMode.LowPass);
        Tone(b, 0, 48, 44, Wave.Sine, new Env(0.15, seconds - 0.6, 0.45), 0.6, vibratoHz: 6, vibratoDepth: 0.1);
        Tremolo(b, 9, 0.6);
        for (var t = 0.1; t < seconds - 0.3; t += r.Range(0.15, 0.35))
            Noise(b, t, Env.Perc(0.12), 0.5, 500, 200, 1, r, FilterMode.LowPass);
        Drive(b, 1.4);
        return b;
    }

    // ---- motion --------------------------------------------------------------------------------

    /// <summary>Air whoosh: band-passed noise whose centre glides; rises when f1 &gt; f0.</summary>
    public static Buf Whoosh(Rng r, double seconds, double f0, double f1, double q = 1.5)
    {
        var b = new Buf(seconds);
        Noise(b, 0, new Env(seconds * 0.45, 0, seconds * 0.55), 1.0, f0, f1, q, r);
        Noise(b, 0, new Env(seconds * 0.5, 0, seconds * 0.5), 0.4, f0 * 2, f1 * 2, q * 2, r);
        return b;
    }

    /// <summary>A whoosh with a tonal glide inside: recall, fast forward, star flights.</summary>
    public static Buf Swish(Rng r, double seconds, double f0, double f1, double toneGain = 0.35)
    {
        var b = Whoosh(r, seconds, f0 * 2, f1 * 2);
        Tone(b, 0, f0, f1, Wave.Sine, new Env(seconds * 0.3, 0, seconds * 0.7), toneGain);
        return b;
    }

    /// <summary>Laser: a resonant saw glide.</summary>
    public static Buf Laser(Rng r, double seconds, double f0, double f1, bool hum = false)
    {
        var b = new Buf(seconds);
        var env = hum ? new Env(0.02, seconds - 0.06, 0.04) : new Env(0.005, seconds * 0.2, seconds * 0.8);
        Tone(b, 0, f0, f1, Wave.Saw, env, 0.5, vibratoHz: 30, vibratoDepth: 0.015);
        Tone(b, 0, f0 * 1.005, f1 * 1.005, Wave.Square, env, 0.2);
        LowPass(b, 3500);
        return b;
    }

    /// <summary>Electric zap: buzzing square under gated noise.</summary>
    public static Buf Zap(Rng r, double seconds, double freq)
    {
        var b = new Buf(seconds);
        Tone(b, 0, freq, freq * 0.8, Wave.Square, Env.Perc(seconds), 0.35, vibratoHz: 60, vibratoDepth: 0.3);
        var n = new Buf(seconds);
        Noise(n, 0, Env.Perc(seconds), 0.9, 5000, 2500, 0.9, r, FilterMode.HighPass);
        // random gating gives the crackling arc
        var gate = 1.0;
        for (var i = 0; i < n.Length; i++)
        {
            if (i % 180 == 0) gate = r.Next() < 0.6 ? 1 : 0.15;
            n.Data[i] *= (float)gate;
        }
        b.Add(n);
        Drive(b, 1.5);
        return b;
    }

    /// <summary>Wormhole warp: two detuned sines gliding with a wobble.</summary>
    public static Buf Warp(Rng r, double seconds, double f0, double f1)
    {
        var b = new Buf(seconds);
        var env = new Env(seconds * 0.2, seconds * 0.3, seconds * 0.5);
        Tone(b, 0, f0, f1, Wave.Sine, env, 0.5, vibratoHz: 11, vibratoDepth: 0.06);
        Tone(b, 0, f0 * 1.5, f1 * 1.5, Wave.Triangle, env, 0.25, vibratoHz: 7, vibratoDepth: 0.08);
        Noise(b, 0, env, 0.2, f0 * 3, f1 * 3, 4, r);
        b = Chorus(b);
        return b;
    }

    private static Buf Chorus(Buf b)
    {
        var outB = new Buf(b.Seconds + 0.02);
        for (var i = 0; i < b.Length; i++)
        {
            var d = 0.006 + 0.004 * Math.Sin(2 * Math.PI * 0.8 * i / Rate);
            var j = i - d * Rate;
            var k = (int)Math.Floor(j);
            var frac = j - k;
            var delayed = k >= 0 && k + 1 < b.Length ? b.Data[k] * (1 - frac) + b.Data[k + 1] * frac : 0;
            outB.Data[i] = (float)(b.Data[i] * 0.7 + delayed * 0.5);
        }
        return outB;
    }

    // ---- elements ------------------------------------------------------------------------------

    /// <summary>Fire: a roar of low noise with crackle.</summary>
    public static Buf Fire(Rng r, double seconds, double intensity)
    {
        var b = new Buf(seconds);
        Noise(b, 0, new Env(seconds * 0.15, seconds * 0.35, seconds * 0.5), 0.6 * intensity, 700, 400, 0.7, r, FilterMode.LowPass);
        Crackle(b, 0, seconds * 0.85, 70, 0.5, 3000, r);
        return b;
    }

    /// <summary>A seamless burning loop.</summary>
    public static Buf FireLoop(Rng r, double seconds)
    {
        var b = new Buf(seconds + 0.2);
        Noise(b, 0, new Env(0.0001, seconds + 0.2, 0.0001), 0.5, 500, 500, 0.7, r, FilterMode.LowPass);
        Crackle(b, 0, seconds + 0.2, 45, 0.5, 2800, r);
        MakeLoop(b, seconds, 0.2);
        return b;
    }

    /// <summary>Steam hiss of a fire put out.</summary>
    public static Buf Hiss(Rng r, double seconds)
    {
        var b = new Buf(seconds);
        Noise(b, 0, new Env(0.01, seconds * 0.2, seconds * 0.8), 0.6, 3500, 2000, 0.8, r, FilterMode.HighPass);
        Noise(b, 0, Env.Perc(seconds * 0.5), 0.3, 900, 300, 1, r);
        return b;
    }

    /// <summary>Ice: glassy pings in a quick cluster.</summary>
    public static Buf Glass(Rng r, double seconds, int pings, double baseFreq, bool shatter)
    {
        var b = new Buf(seconds);
        if (shatter) Noise(b, 0, Env.Perc(0.12), 0.6, 7000, 4000, 1, r, FilterMode.HighPass);
        for (var i = 0; i < pings; i++)
        {
            var t = shatter ? r.Range(0, seconds * 0.4) : i * seconds / (pings + 1);
            var f = baseFreq * r.Range(0.9, 1.8);
            Fm(b, t, f, 3.5, 1.2, 0.2, Env.Perc(r.Range(0.08, 0.2)), 0.35);
        }
        return b;
    }

    /// <summary>Ice forming: a rising shimmer of glassy pings.</summary>
    public static Buf Freeze(Rng r, double seconds)
    {
        var b = new Buf(seconds);
        Noise(b, 0, new Env(seconds * 0.6, 0, seconds * 0.4), 0.25, 3000, 9000, 3, r);
        double[] notes = [Note("E6"), Note("G6"), Note("A6"), Note("C7")];
        for (var i = 0; i < notes.Length; i++) Fm(b, i * seconds / 5, notes[i], 3.5, 1, 0.1, Env.Perc(0.3), 0.3);
        return b;
    }

    /// <summary>Virus: a wet, wobbling squelch.</summary>
    public static Buf Squelch(Rng r, double seconds, double f0, double f1)
    {
        var b = new Buf(seconds);
        Tone(b, 0, f0, f1, Wave.Sine, new Env(0.01, seconds * 0.2, seconds * 0.8), 0.7, vibratoHz: 22, vibratoDepth: 0.25);
        Fm(b, 0, f0 * 0.5, 2.01, 4, 0.5, Env.Perc(seconds), 0.3);
        Noise(b, 0, Env.Perc(seconds * 0.4), 0.2, f0 * 4, f1 * 2, 3, r);
        return b;
    }

    /// <summary>A short fluttering buzz of a launched bug.</summary>
    public static Buf Buzz(Rng r, double seconds, double freq)
    {
        var b = new Buf(seconds);
        Tone(b, 0, freq, freq * 1.3, Wave.Saw, new Env(0.01, seconds * 0.4, seconds * 0.6), 0.4, vibratoHz: 35, vibratoDepth: 0.12);
        Tremolo(b, 40, 0.7);
        LowPass(b, 2500);
        b.Add(Whoosh(r, seconds, 800, 2500), 0, 0.5);
        return b;
    }

    // ---- tuned sounds --------------------------------------------------------------------------

    /// <summary>A bell arpeggio; notes in order with the given spacing, with a little room.</summary>
    public static Buf Chime(Rng r, double[] notes, double spacing, double decay = 0.5, double room = 0.25)
    {
        var b = new Buf(spacing * notes.Length + decay);
        for (var i = 0; i < notes.Length; i++) Bell(b, i * spacing, notes[i], decay, 0.6);
        if (room > 0) Reverb(b, room, 0.35);
        return b;
    }

    /// <summary>Short UI tap: a soft rounded blip.</summary>
    public static Buf Tap(Rng r, double freq, double decay = 0.05)
    {
        var b = new Buf(decay + 0.01);
        Tone(b, 0, freq * 1.2, freq, Wave.Sine, Env.Perc(decay), 0.8, glide: 0.008);
        Tone(b, 0, freq * 2, freq * 2, Wave.Sine, Env.Perc(decay * 0.4), 0.2);
        Noise(b, 0, Env.Perc(0.003), 0.15, 5000, 5000, 1, r);
        return b;
    }

    /// <summary>Two blips, up (on) or down (off).</summary>
    public static Buf Toggle(Rng r, double low, double high, bool up)
    {
        var b = new Buf(0.2);
        b.Add(Tap(r, up ? low : high), 0);
        b.Add(Tap(r, up ? high : low), 0.07);
        return b;
    }

    /// <summary>A button that turns a power on: a blip, a rising sweep and a bright chord ring.</summary>
    public static Buf PowerOn(Rng r, double root, Func<Rng, Buf>? flavour = null)
    {
        var b = Tap(r, root * 2);
        Tone(b, 0.03, root, root * 2, Wave.Triangle, new Env(0.08, 0, 0.15), 0.35);
        Bell(b, 0.12, root * 2, 0.4, 0.35);
        Bell(b, 0.12, root * 2 * 1.2599, 0.4, 0.25);
        Bell(b, 0.12, root * 2 * 1.4983, 0.4, 0.25);
        if (flavour != null) b.Add(flavour(r), 0.05, 0.6);
        Reverb(b, 0.2, 0.3);
        return b;
    }

    /// <summary>A gentle two-note "no": locked things and errors.</summary>
    public static Buf Nope(Rng r, double freq)
    {
        var b = new Buf(0.35);
        Tone(b, 0, freq, freq, Wave.Triangle, new Env(0.005, 0.04, 0.1), 0.4);
        Tone(b, 0, freq * 2, freq * 2, Wave.Sine, new Env(0.005, 0.02, 0.06), 0.1);
        Tone(b, 0.12, freq * 0.84, freq * 0.84, Wave.Triangle, new Env(0.005, 0.06, 0.14), 0.4);
        LowPass(b, 1500);
        return b;
    }

    /// <summary>A soft brass fanfare: an arpeggio up to a held major chord, with sparkle and room.</summary>
    public static Buf Fanfare(Rng r, double root, double holdSeconds, bool big)
    {
        double[] arp = [1, 1.2599, 1.4983, 2];
        var step = big ? 0.11 : 0.085;
        var b = new Buf(arp.Length * step + holdSeconds + 0.6);
        for (var i = 0; i < arp.Length - 1; i++) Brass(b, i * step, root * arp[i], step * 0.9 + 0.05, 0.45);
        var chordAt = (arp.Length - 1) * step;
        foreach (var m in new[] { 1.0, 1.2599, 1.4983, 2.0 }) Brass(b, chordAt, root * m, holdSeconds, 0.32);
        if (big) Brass(b, chordAt, root * 0.5, holdSeconds, 0.35);
        for (var i = 0; i < (big ? 6 : 3); i++) Bell(b, chordAt + i * 0.06, root * 4 * arp[i % arp.Length], 0.4, 0.15);
        LowPass(b, 6000);
        Reverb(b, 0.3, 0.6);
        return b;
    }

    /// <summary>One brass-like note: saw with a soft attack, swelling brightness and a little vibrato.</summary>
    public static void Brass(Buf b, double at, double freq, double seconds, double amp)
    {
        var n = new Buf(seconds + 0.2);
        Tone(n, 0, freq, freq, Wave.Saw, new Env(0.025, seconds * 0.6, 0.2 + seconds * 0.4), amp, vibratoHz: 5.5, vibratoDepth: 0.004);
        Tone(n, 0, freq * 1.003, freq * 1.003, Wave.Triangle, new Env(0.03, seconds * 0.6, 0.2 + seconds * 0.4), amp * 0.5);
        LowPass(n, Math.Min(5000, freq * 5));
        b.Add(n, at);
    }

    /// <summary>A soft pad swell (chord of detuned triangles) for appearances and previews.</summary>
    public static Buf Swell(Rng r, double[] notes, double seconds)
    {
        var b = new Buf(seconds + 0.5);
        foreach (var f in notes)
        {
            Tone(b, 0, f, f, Wave.Triangle, new Env(seconds * 0.5, seconds * 0.1, seconds * 0.4 + 0.3), 0.3);
            Tone(b, 0, f * 1.004, f * 1.004, Wave.Sine, new Env(seconds * 0.5, seconds * 0.1, seconds * 0.4 + 0.3), 0.25);
        }
        Reverb(b, 0.3, 0.45);
        return b;
    }

    /// <summary>Rapid rising (or falling) blips: count-ups, "+20 balls", bricks sliding up.</summary>
    public static Buf Run(Rng r, double[] notes, double spacing, double decay = 0.08)
    {
        var b = new Buf(spacing * notes.Length + decay);
        for (var i = 0; i < notes.Length; i++) b.Add(Tap(r, notes[i], decay), i * spacing, 0.8);
        Reverb(b, 0.15, 0.3);
        return b;
    }

    /// <summary>Confetti popper or firework: a sharp pop followed by a glittering crackle.</summary>
    public static Buf Confetti(Rng r, double size, bool whistle)
    {
        var b = new Buf(0.4 + size);
        var at = 0.0;
        if (whistle)
        {
            Tone(b, 0, 900, 2400, Wave.Sine, new Env(0.05, 0.25, 0.1), 0.2);
            Noise(b, 0, new Env(0.1, 0.2, 0.1), 0.2, 2000, 5000, 3, r);
            at = 0.38;
        }
        Noise(b, at, Env.Perc(0.08 + size * 0.15), 0.9, 1800, 400, 0.9, r, FilterMode.LowPass);
        Tone(b, at, 160, 60, Wave.Sine, Env.Perc(0.1 + size * 0.1), 0.5 * size + 0.2);
        Crackle(b, at + 0.05, 0.25 + size * 0.7, 110, 0.7, 6000, r, 0.003);
        Reverb(b, 0.2, 0.35);
        return b;
    }

    /// <summary>A seamless alarm pulse: two soft alternating tones.</summary>
    public static Buf AlarmLoop(Rng r, double low, double high, double seconds)
    {
        var b = new Buf(seconds);
        var half = seconds / 2;
        Tone(b, 0, high, high, Wave.Triangle, new Env(0.02, half * 0.5, half * 0.45), 0.5);
        Tone(b, half, low, low, Wave.Triangle, new Env(0.02, half * 0.5, half * 0.45), 0.5);
        LowPass(b, 2500);
        Array.Resize(ref b.Data, (int)Math.Round(seconds * Rate));
        return b;
    }

    /// <summary>A seamless glitter loop: quick high bell ticks.</summary>
    public static Buf SparkleLoop(Rng r, double seconds)
    {
        double[] notes = [Note("C7"), Note("E7"), Note("G6"), Note("A6"), Note("D7"), Note("G7")];
        var b = new Buf(seconds + 0.2);
        var ticks = 8;
        for (var i = 0; i < ticks + 2; i++) Bell(b, i * seconds / ticks, notes[i % notes.Length], 0.12, 0.4, 0.5);
        MakeLoop(b, seconds, 0.1);
        return b;
    }

    /// <summary>Mechanical slide with a clunk at the end: doors.</summary>
    public static Buf Door(Rng r, bool open)
    {
        var b = new Buf(0.4);
        Noise(b, 0, new Env(0.03, 0.15, 0.1), 0.4, open ? 600 : 1200, open ? 1200 : 600, 2, r);
        Tone(b, 0, open ? 120 : 160, open ? 160 : 120, Wave.Square, new Env(0.03, 0.15, 0.1), 0.15);
        LowPass(b, 2000);
        b.Add(Thud(r, open ? 200 : 150), 0.26, 0.9);
        b.Add(Ping(r, open ? Note("G5") : Note("C5"), 2.0, 0.12), 0.26, 0.3);
        return b;
    }

    /// <summary>A soft "poof": reversed noise swell, for things that vanish.</summary>
    public static Buf Poof(Rng r, double seconds, double freq)
    {
        var b = new Buf(seconds);
        Noise(b, 0, new Env(seconds * 0.7, 0, seconds * 0.3), 0.8, freq, freq * 2, 1.2, r);
        Tone(b, 0, freq * 0.5, freq, Wave.Sine, new Env(seconds * 0.7, 0, seconds * 0.3), 0.3);
        return b;
    }

    /// <summary>Chest or heavy object landing: a low knock with a chime over it.</summary>
    public static Buf Arrive(Rng r, double[] chime)
    {
        var b = Thud(r, 110);
        b.Add(Knock(r, 220), 0, 0.6);
        b.Add(Chime(r, chime, 0.07, 0.6, 0.3), 0.05, 0.8);
        return b;
    }

    /// <summary>Clock tick-tock and a chime: a timer reset.</summary>
    public static Buf TickTock(Rng r)
    {
        var b = new Buf(0.8);
        b.Add(Knock(r, Note("G5") * 2), 0, 0.5);
        b.Add(Knock(r, Note("C5") * 2), 0.15, 0.5);
        b.Add(Knock(r, Note("G5") * 2), 0.3, 0.5);
        b.Add(Chime(r, [Note("C6"), Note("G6")], 0.08, 0.4), 0.45);
        return b;
    }

    /// <summary>Flip of a card or row: a short swish and a snap.</summary>
    public static Buf Flip(Rng r, double freq)
    {
        var b = Whoosh(r, 0.12, 1500, 5000, 1.2);
        b.Add(Knock(r, freq), 0.1, 0.8);
        return b;
    }

    /// <summary>Supershot: a rising charged sweep ending in a bright hit.</summary>
    public static Buf PowerUp(Rng r, double seconds, double f0, double f1)
    {
        var b = new Buf(seconds + 0.5);
        Tone(b, 0, f0, f1, Wave.Saw, new Env(seconds * 0.9, 0, seconds * 0.1), 0.35, vibratoHz: 8, vibratoDepth: 0.02);
        Tone(b, 0, f0 * 1.5, f1 * 1.5, Wave.Triangle, new Env(seconds * 0.9, 0, seconds * 0.1), 0.2);
        LowPass(b, 4500);
        b.Add(Whoosh(r, seconds, 400, 4000), 0, 0.4);
        b.Add(Boom(r, 0.1), seconds * 0.95, 0.6);
        b.Add(Chime(r, [f1, f1 * 1.2599, f1 * 1.4983], 0.0, 0.5, 0.3), seconds * 0.95, 0.5);
        return b;
    }
}

namespace SoundGen;

/// <summary>Wave shapes of the oscillators.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A mono sample buffer at <see cref="Dsp.Rate"/> with the handful of synthesis steps the sound catalogue is made of.
/// Every step adds into the buffer, so a sound is built as a sum of layers.
/// </summary>
public sealed class Buf
{
    public float[] Data;

    public Buf(double seconds) => Data = new float[Math.Max(1, (int)Math.Round(seconds * Dsp.Rate))];

    public Buf(float[] data) => Data = data;

    public int Length => Data.Length;

    public double Seconds => Data.Length / (double)Dsp.Rate;

    /// <summary>Grows the buffer with silence to at least <paramref name="seconds"/>.</summary>
    public Buf EnsureLength(double seconds)
    {
        var n = (int)Math.Round(seconds * Dsp.Rate);
        if (n > Data.Length) Array.Resize(ref Data, n);
        return this;
    }

    public void Add(Buf other, double at = 0, double gain = 1)
    {
        var start = (int)Math.Round(at * Dsp.Rate);
        if (start + other.Length > Data.Length) Array.Resize(ref Data, start + other.Length);
        for (var i = 0; i < other.Length; i++) Data[start + i] += (float)(other.Data[i] * gain);
    }
}

/// <summary>An attack / exponential-decay envelope: rises linearly over <see cref="Attack"/>, holds, then falls to −60 dB over <see cref="Decay"/>.</summary>
public readonly record struct Env(double Attack, double Hold, double Decay)
{
    public static Env Perc(double decay) => new(0.002, 0, decay);

    public double Length => Attack + Hold + Decay;

    public double At(double t)
    {
        if (t < 0) return 0;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1;
        t -= Hold;
        if (t >= Decay) return 0;
        // exp decay reaching 1e-3 at the end, with a short linear tail so it ends exactly at 0
        var e = Math.Exp(-6.9 * t / Decay);
        var tail = Math.Min(1, (Decay - t) / Math.Min(0.01, Decay * 0.2));
        return e * tail;
    }
}

/// <summary>Deterministic xorshift generator, seeded from a clip's name so every run writes the same bytes.</summary>
public sealed class Rng
{
    private ulong _s;

    public Rng(string seed)
    {
        ulong h = 1469598103934665603UL;
        foreach (var c in seed) { h ^= c; h *= 1099511628211UL; }
        _s = h == 0 ? 88172645463325252UL : h;
    }

    public double Next()
    {
        _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17;
        return (_s >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double a, double b) => a + (b - a) * Next();

    public double Bipolar() => Next() * 2 - 1;
}

public static class Dsp
{
    public const int Rate = 22050;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Frequency of a note name such as "C5", "F#4", "Bb3".</summary>
    public static double Note(string name)
    {
        var letters = "C D EF G A B";
        var semis = letters.IndexOf(char.ToUpperInvariant(name[0]));
        var i = 1;
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return Midi(12 * (octave + 1) + semis);
    }

    private static double Osc(Wave w, double phase, Rng? rng)
    {
        var p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => p < 0.5 ? 4 * p - 1 : 3 - 4 * p,
            // softened square and saw: fewer harsh aliases at 22 kHz
            Wave.Square => Math.Tanh(4 * Math.Sin(2 * Math.PI * p)),
            Wave.Saw => SoftSaw(p),
            Wave.Noise => rng!.Bipolar(),
            _ => 0,
        };
    }

    private static double SoftSaw(double p)
    {
        // sum of the first eight harmonics of a saw
        double s = 0;
        for (var k = 1; k <= 8; k++) s += Math.Sin(2 * Math.PI * k * p) / k;
        return s * 0.55;
    }

    /// <summary>A tone whose frequency glides exponentially from <paramref name="f0"/> to <paramref name="f1"/> over the envelope.</summary>
    public static void Tone(Buf b, double at, double f0, double f1, Wave wave, Env env, double amp,
        double vibratoHz = 0, double vibratoDepth = 0, double glide = -1)
    {
        var len = env.Length;
        b.EnsureLength(at + len);
        var start = (int)Math.Round(at * Rate);
        var n = (int)Math.Round(len * Rate);
        var glideTime = glide > 0 ? glide : len;
        double phase = 0;
        for (var i = 0; i < n && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var g = Math.Min(1, t / glideTime);
            var f = f0 * Math.Pow(f1 / f0, g);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            phase += f / Rate;
            b.Data[start + i] += (float)(amp * env.At(t) * Osc(wave, phase, null));
        }
    }

    /// <summary>Two-operator FM: bells (ratio 1.4, 3.5), metals, woody knocks (ratio 1 with a fast-falling index).</summary>
    public static void Fm(Buf b, double at, double freq, double ratio, double index0, double index1, Env env, double amp)
    {
        var len = env.Length;
        b.EnsureLength(at + len);
        var start = (int)Math.Round(at * Rate);
        var n = (int)Math.Round(len * Rate);
        double pc = 0, pm = 0;
        for (var i = 0; i < n && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var k = t / len;
            var index = index0 + (index1 - index0) * k;
            pm += freq * ratio / Rate;
            pc += freq / Rate;
            var s = Math.Sin(2 * Math.PI * pc + index * Math.Sin(2 * Math.PI * pm));
            b.Data[start + i] += (float)(amp * env.At(t) * s);
        }
    }

    /// <summary>An additive bell: harmonic-ish partials, higher ones decaying faster. The chime of the set.</summary>
    public static void Bell(Buf b, double at, double freq, double decay, double amp, double brightness = 1)
    {
        double[] ratios = [1, 2, 3.01, 4.2, 5.43];
        double[] gains = [1, 0.45, 0.22, 0.12 * brightness, 0.06 * brightness];
        for (var i = 0; i < ratios.Length; i++)
        {
            if (freq * ratios[i] > Rate * 0.45) continue;
            Tone(b, at, freq * ratios[i], freq * ratios[i], Wave.Sine, new Env(0.002, 0, decay / (1 + i * 0.6)), amp * gains[i]);
        }
    }

    /// <summary>Noise through a state-variable filter whose centre glides from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    public static void Noise(Buf b, double at, Env env, double amp, double f0, double f1, double q, Rng rng,
        FilterMode mode = FilterMode.BandPass)
    {
        var len = env.Length;
        b.EnsureLength(at + len);
        var start = (int)Math.Round(at * Rate);
        var n = (int)Math.Round(len * Rate);
        var svf = new Svf();
        for (var i = 0; i < n && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var f = f0 * Math.Pow(f1 / f0, t / len);
            var y = svf.Step(rng.Bipolar(), f, q, mode);
            b.Data[start + i] += (float)(amp * env.At(t) * y);
        }
    }

    /// <summary>Random clicks through a band-pass: crackle of fire, ice and confetti.</summary>
    public static void Crackle(Buf b, double at, double len, double density, double amp, double centre, Rng rng, double decayPerClick = 0.004)
    {
        b.EnsureLength(at + len + decayPerClick * 4);
        var count = (int)(density * len);
        for (var c = 0; c < count; c++)
        {
            var t = at + rng.Next() * len;
            var a = amp * rng.Range(0.3, 1);
            var f = centre * rng.Range(0.7, 1.4);
            Noise(b, t, new Env(0.0005, 0, decayPerClick * rng.Range(0.6, 1.6)), a, f, f, 2.5, rng);
        }
    }

    public static void LowPass(Buf b, double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (var i = 0; i < b.Length; i++) { y += a * (b.Data[i] - y); b.Data[i] = (float)y; }
    }

    public static void HighPass(Buf b, double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (var i = 0; i < b.Length; i++) { y += a * (b.Data[i] - y); b.Data[i] = (float)(b.Data[i] - y); }
    }

    public static void Drive(Buf b, double drive)
    {
        var norm = Math.Tanh(drive);
        for (var i = 0; i < b.Length; i++) b.Data[i] = (float)(Math.Tanh(b.Data[i] * drive) / norm);
    }

    /// <summary>Multiplies the buffer by a tremolo (amplitude modulation) of the given rate and depth.</summary>
    public static void Tremolo(Buf b, double hz, double depth)
    {
        for (var i = 0; i < b.Length; i++)
        {
            var m = 1 - depth * 0.5 * (1 - Math.Cos(2 * Math.PI * hz * i / Rate));
            b.Data[i] *= (float)m;
        }
    }

    /// <summary>Feedback echo; the buffer grows to hold the tail.</summary>
    public static void Echo(Buf b, double delay, double feedback, double mix, int repeats = 4)
    {
        var d = (int)Math.Round(delay * Rate);
        var dry = (float[])b.Data.Clone();
        b.EnsureLength(b.Seconds + delay * repeats);
        var g = mix;
        for (var r = 1; r <= repeats; r++, g *= feedback)
            for (var i = 0; i < dry.Length; i++) b.Data[i + d * r] += (float)(dry[i] * g);
    }

    /// <summary>A small Schroeder room: four combs and two all-passes; the buffer grows by <paramref name="tail"/> seconds.</summary>
    public static void Reverb(Buf b, double mix, double tail = 0.6, double roomSize = 1)
    {
        var dry = (float[])b.Data.Clone();
        b.EnsureLength(b.Seconds + tail);
        var wet = new double[b.Length];
        int[] combs = [1116, 1188, 1277, 1356];
        foreach (var c in combs)
        {
            var len = (int)(c * roomSize / 2);
            var line = new double[len];
            var idx = 0;
            var fb = Math.Pow(0.001, len / (double)Rate / Math.Max(0.05, tail));
            double lp = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var x = i < dry.Length ? dry[i] : 0;
                var y = line[idx];
                lp = y * 0.7 + lp * 0.3;
                line[idx] = x + lp * fb;
                idx = (idx + 1) % len;
                wet[i] += y * 0.25;
            }
        }
        foreach (var a in new[] { 278, 111 })
        {
            var line = new double[a];
            var idx = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var buf = line[idx];
                var y = -wet[i] + buf;
                line[idx] = wet[i] + buf * 0.5;
                idx = (idx + 1) % a;
                wet[i] = y;
            }
        }
        for (var i = 0; i < b.Length; i++) b.Data[i] = (float)((i < dry.Length ? dry[i] : 0) + wet[i] * mix);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>.</summary>
    public static void Normalize(Buf b, double peak)
    {
        double max = 0;
        foreach (var s in b.Data) max = Math.Max(max, Math.Abs(s));
        if (max < 1e-9) return;
        var g = peak / max;
        for (var i = 0; i < b.Length; i++) b.Data[i] = (float)(b.Data[i] * g);
    }

    /// <summary>Drops trailing samples below −46 dB of the peak and fades both edges so nothing clicks.</summary>
    public static void Finish(Buf b, double fadeIn = 0.001, double fadeOut = 0.02)
    {
        double max = 0;
        foreach (var s in b.Data) max = Math.Max(max, Math.Abs(s));
        var threshold = max * 0.005;
        var end = b.Length;
        while (end > 1 && Math.Abs(b.Data[end - 1]) < threshold) end--;
        end = Math.Min(b.Length, end + (int)(0.005 * Rate));
        Array.Resize(ref b.Data, end);
        var fi = Math.Min(end / 2, (int)(fadeIn * Rate));
        for (var i = 0; i < fi; i++) b.Data[i] *= i / (float)fi;
        var fo = Math.Min(end / 2, (int)(fadeOut * Rate));
        for (var i = 0; i < fo; i++) b.Data[end - 1 - i] *= i / (float)fo;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopSeconds"/>: the material past the loop end is cross-faded into its start,
    /// so the last sample runs on into the first. The buffer must be longer than the loop by the cross-fade.
    /// </summary>
    public static void MakeLoop(Buf b, double loopSeconds, double crossFade)
    {
        var n = (int)Math.Round(loopSeconds * Rate);
        var c = (int)Math.Round(crossFade * Rate);
        b.EnsureLength(loopSeconds + crossFade);
        var outData = new float[n];
        Array.Copy(b.Data, outData, n);
        for (var i = 0; i < c; i++)
        {
            var w = i / (double)c;
            outData[i] = (float)(b.Data[i] * w + b.Data[n + i] * (1 - w));
        }
        b.Data = outData;
    }
}

public enum FilterMode { LowPass, BandPass, HighPass }

/// <summary>Trapezoidal (zero-delay) state-variable filter: stable at every cutoff below half the rate.</summary>
public sealed class Svf
{
    private double _ic1, _ic2;

    public double Step(double x, double freq, double q, FilterMode mode)
    {
        var g = Math.Tan(Math.PI * Math.Min(freq, Dsp.Rate * 0.45) / Dsp.Rate);
        var k = 1 / Math.Max(0.5, q);
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.HighPass => x - k * v1 - v2,
            _ => v1,
        };
    }
}

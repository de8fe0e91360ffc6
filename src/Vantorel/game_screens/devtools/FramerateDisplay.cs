using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The frame-rate overlay (a developer aid): the mean and the lowest rate over the last <see cref="frameRange"/>
/// frames as two-digit numbers coloured from red (half the target rate) through yellow to green (the target), and
/// whether the frame-rate limiter is on.
/// </summary>
public class FramerateDisplay : MonoBehaviour
{
    public const string LimiterOn = "FRL On";
    public const string LimiterOff = "FRL Off";

    public Text? average, lowest, frameRateLimiter;
    public int frameRange = 10;
    public Gradient gradient = DefaultGradient();
    public int[]? buffer;
    public int bufferIndex;
    public int averageFPS, highestFPS, lowestFPS;
    public readonly string[] strings00To99 = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();
    public readonly string[] stringsFRL = { LimiterOn, LimiterOff };

    /// <summary>Whether the application's frame-rate limiter is blocked (then it shows "FRL Off").</summary>
    public Func<bool> isLimiterBlocked = () => QRXAppManager.instance?.frameRateLimiter?.IsBlocked ?? false;

    /// <summary>Red at 0.5, yellow at 0.75, green at 1, opaque throughout.</summary>
    public static Gradient DefaultGradient() => new(
        new[] { new GradientColorKey(new Color(1f, 0f, 0f, 1f), 0.5f), new GradientColorKey(new Color(1f, 1f, 0f, 1f), 0.75f), new GradientColorKey(new Color(0f, 1f, 0f, 1f), 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });

    /// <summary>The rate the application aims at; 60 when it sets none.</summary>
    public static int TargetFrameRate => EngineRuntime.Current.Time.TargetFrameRate is > 0 and var rate ? rate : 60;

    protected override void Update() => Step(EngineRuntime.Current.Time.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="unscaledFrameTime"/> seconds; a frame of no time is skipped (its rate would be infinite).</summary>
    public void Step(float unscaledFrameTime)
    {
        if (frameRange <= 0) frameRange = 1;
        if (buffer is null || buffer.Length != frameRange)
        {
            buffer = new int[frameRange];
            bufferIndex = 0;
        }
        if (!(unscaledFrameTime > 0f)) return;
        buffer[bufferIndex] = (int)Math.Min(int.MaxValue, 1f / unscaledFrameTime);
        bufferIndex = (bufferIndex + 1) % frameRange;

        long sum = 0;
        highestFPS = int.MinValue;
        lowestFPS = int.MaxValue;
        foreach (int fps in buffer)
        {
            sum += fps;
            highestFPS = Math.Max(highestFPS, fps);
            lowestFPS = Math.Min(lowestFPS, fps);
        }
        averageFPS = (int)(sum / buffer.Length);
        if (frameRateLimiter is not null) frameRateLimiter.text = isLimiterBlocked() ? stringsFRL[1] : stringsFRL[0];
        Show(average, averageFPS);
        Show(lowest, lowestFPS);
    }

    private void Show(Text? label, int value)
    {
        if (label is null) return;
        var (text, color) = Shown(value, TargetFrameRate);
        label.text = text;
        label.color = color;
    }

    /// <summary>The value clamped to 0..99 as its two-digit text, coloured at value / target on the gradient.</summary>
    public (string text, Color color) Shown(int value, int targetFrameRate)
    {
        int clamped = Math.Clamp(value, 0, 99);
        return (strings00To99[clamped], gradient.Evaluate(clamped / (float)Math.Max(1, targetFrameRate)));
    }
}

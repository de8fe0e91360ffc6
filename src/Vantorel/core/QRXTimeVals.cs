namespace Vantorel.Core;

/// <summary>The frame's game time (capped at 0.2 s) and real time (uncapped), in seconds.</summary>
public readonly struct QRXTimeVals
{
    public const float MaxGameDelta = 0.2f;

    public QRXTimeVals(float deltaGameTime, float deltaRealTime)
    {
        this.deltaGameTime = deltaGameTime;
        this.deltaRealTime = deltaRealTime;
    }

    public float deltaGameTime { get; }
    public float deltaRealTime { get; }

    public static readonly QRXTimeVals ZERO = new(0f, 0f);
    public static readonly QRXTimeVals ONE = new(1f, 1f);

    /// <summary>The record for a frame that really lasted <paramref name="realSeconds"/>.</summary>
    public static QRXTimeVals FromFrame(float realSeconds) => new(Math.Min(realSeconds, MaxGameDelta), realSeconds);

    public override string ToString() => $"(game {deltaGameTime}, real {deltaRealTime})";
}

namespace Vantorel.Game.Playfield;

/// <summary>
/// The design rule that tells whether an authored stage can be played, from its hit points against its balls.
///
/// Every volley moves the bricks one row down, so a brick that must be destroyed and starts in row r (y = r + 0.5)
/// has to go within r volleys. Before volley v the player has the start balls plus every extra ball whose brick
/// started below row v (collected by then at the latest). The pressure of row r is the hit points of all such bricks
/// in rows 1..r divided by the balls thrown in volleys 1..r; the stage's pressure is the largest: the hits each ball
/// must land, on average, on the bricks that threaten the death line. Balls bounce through several bricks a volley,
/// so a pressure up to <see cref="MaximumPlayablePressure"/> can be cleared; well below 1 is a gentle stage.
/// </summary>
public static class StageBalance
{
    /// <summary>
    /// The most a stage may ask. Measured in unattended play (docs/testing.md), a ball lands about 2 hits a volley on a
    /// solid wall of bricks and up to 3–5 where the shape lets it through behind them; stages asking more than 2.5 were
    /// lost by the built-in player whatever the seed, most within a handful of volleys.
    /// </summary>
    public const float MaximumPlayablePressure = 2.5f;

    public readonly record struct Report(float Pressure, int CriticalRow, int TotalHitPoints, int Volleys, int StartBalls, int ExtraBalls, int Bricks)
    {
        public bool Playable => Pressure <= MaximumPlayablePressure && Bricks > 0;
    }

    /// <summary>The brick must be destroyed and loses the stage at the death line.</summary>
    public static bool IsThreat(BrickEntity b) =>
        b.BrickViz is { } k && k.implication == PresenceImplication.KEEP_GAME_GOING && k.templateData.damageSoaker;

    /// <summary>
    /// The hit points a brick asks of the balls. A switch brick is shut (and takes no damage) every other volley, so
    /// its hit points count twice; power-up bricks and props that help (lasers, clearers, bombs, cloners) are not
    /// counted in the player's favour, so the pressure stays an upper bound.
    /// </summary>
    public static long EffectiveHealth(BrickEntity b) =>
        (long)Math.Max(0, b.Health) * (b.BrickViz is { } k && (k.templateData.HasComponent("SwitchBrick") || k.templateData.HasComponent("SwitchBrickStartLocked")) ? 2 : 1);

    public static bool IsExtraBall(BrickEntity b) =>
        b.BrickViz is { } k && (k.name == BrickVizSORepository.ExtraBallName || k.templateData.HasComponent("CollectableExtraBalls"));

    public static Report Analyze(StageAsset stage)
    {
        var bricks = stage.StartingLayout.AllBricks.Where(b => b is not null).Select(b => b!).ToList();
        var threats = bricks.Where(IsThreat).ToList();
        var extras = bricks.Where(IsExtraBall).Select(b => Row(b)).ToList();
        if (threats.Count == 0) return new Report(0f, 0, 0, 0, stage.StartBallCount, extras.Count, 0);

        int top = threats.Max(Row);
        var hpByRow = new long[top + 1];
        foreach (var b in threats) hpByRow[Math.Max(1, Row(b))] += EffectiveHealth(b);

        float worst = 0f;
        int worstRow = 1;
        long hp = 0, balls = 0;
        for (int r = 1; r <= top; r++)
        {
            balls += stage.StartBallCount + extras.Count(e => e < r);
            hp += hpByRow[r];
            float p = balls == 0 ? float.PositiveInfinity : (float)hp / balls;
            if (p > worst) { worst = p; worstRow = r; }
        }
        return new Report(worst, worstRow, (int)Math.Min(int.MaxValue, hp), top, stage.StartBallCount, extras.Count, threats.Count);
    }

    private static int Row(BrickEntity b) => (int)MathF.Floor(b.Position.y);
}

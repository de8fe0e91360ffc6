using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>The colours and badge of one stage type's buttons.</summary>
public sealed class VTLStageLookSet
{
    public StageType stageType;
    public Color face, rim, shadow, glow;
    /// <summary>The corner badge (none for plain stages).</summary>
    public Func<Sprite>? badge;
    public Color badgeBack;

    /// <summary>The look sets by stage type: plain blue, hard red with a skull, extra hard purple with a flame, picture teal.</summary>
    public static List<VTLStageLookSet> CreateDefaults() => new()
    {
        new() { stageType = StageType.Default, face = Color.FromBytes(48, 170, 255), rim = Color.FromBytes(170, 226, 255), shadow = Color.FromBytes(20, 74, 170), glow = Color.FromBytes(120, 220, 255) },
        new() { stageType = StageType.Hard, face = Color.FromBytes(255, 66, 92), rim = Color.FromBytes(255, 184, 190), shadow = Color.FromBytes(150, 16, 44), glow = Color.FromBytes(255, 120, 120),
            badge = () => VTLSelectArt.Skull, badgeBack = Color.FromBytes(60, 14, 40) },
        new() { stageType = StageType.ExtraHard, face = Color.FromBytes(150, 60, 255), rim = Color.FromBytes(255, 150, 60), shadow = Color.FromBytes(70, 16, 140), glow = Color.FromBytes(255, 140, 60),
            badge = () => VTLSelectArt.Flame, badgeBack = Color.FromBytes(50, 10, 70) },
        new() { stageType = StageType.Picture, face = Color.FromBytes(30, 206, 170), rim = Color.FromBytes(180, 255, 230), shadow = Color.FromBytes(10, 110, 96), glow = Color.FromBytes(140, 255, 220),
            badge = () => VTLSelectArt.Picture, badgeBack = Color.FromBytes(14, 70, 80) },
    };
}

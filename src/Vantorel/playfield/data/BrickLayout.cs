using System.Text.Json.Serialization;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>The conditions a brick carries (copied whole on every read and write).</summary>
public struct BrickConditions : IEquatable<BrickConditions>
{
    public bool isSpinning;
    public bool isClockwise;
    public bool isInfected;
    public bool isBurning;
    public int burningTurnCount;
    public bool isFreezing;
    public int freezingTurnCount;
    public int turnCount;

    public readonly bool Equals(BrickConditions o) =>
        isSpinning == o.isSpinning && isClockwise == o.isClockwise && isInfected == o.isInfected && isBurning == o.isBurning
        && burningTurnCount == o.burningTurnCount && isFreezing == o.isFreezing && freezingTurnCount == o.freezingTurnCount
        && turnCount == o.turnCount;

    public override readonly bool Equals(object? obj) => obj is BrickConditions c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(isSpinning, isClockwise, isInfected, isBurning, burningTurnCount, isFreezing, freezingTurnCount, turnCount);
}

/// <summary>One brick of a layout or of a stage state.</summary>
public class BrickEntity
{
    [JsonPropertyOrder(0)] public VTLVector2 Position;
    [JsonPropertyOrder(1)] public int Health;
    [JsonPropertyOrder(2)] public VTLColor color;
    [JsonPropertyOrder(3)] public BrickConditions conditions;
    /// <summary>A palette for this brick alone; empty in ordinary stages.</summary>
    [JsonPropertyOrder(4)] public VTLColorPaletteBaseSO? colorPalette;
    /// <summary>The brick kind: visual template, brick type and width.</summary>
    [JsonPropertyOrder(5)] public BrickVizSO? BrickViz;

    private bool doomed;

    public BrickEntity()
    {
        ValidateHealth();
        color = VTLColor.Magenta;
    }

    public BrickEntity(VTLVector2 position, int health, BrickVizSO? kind) : this()
    {
        Position = position;
        Health = health;
        BrickViz = kind;
    }

    public void ValidateHealth()
    {
        if (Health <= 0) Health = 1;
    }

    public BrickEntity Clone() => new()
    {
        Position = Position,
        Health = Health,
        color = color,
        BrickViz = BrickViz,
        colorPalette = colorPalette,
        conditions = conditions,
    };

    public virtual EngineColor GetColor() => color.Color;

    public virtual VTLVector2 GetPosition() => Position;

    /// <summary>The brick type of the kind's template; a brick without a kind counts as standard.</summary>
    public virtual BrickType GetBrickType() => BrickViz?.brickType ?? BrickType.Standard;

    /// <summary>The rectangle of the kind's width and one cell high, centred on the position.</summary>
    public GridRect GetRect()
    {
        float w = BrickViz?.width ?? 1;
        return new GridRect(Position.x - w / 2f, Position.y - 0.5f, w, 1f);
    }

    public void SetDoomed() => doomed = true;

    public bool IsDoomed() => doomed;
}

/// <summary>Marks for a row of the stage generator; kept with every layout, never filled or stored.</summary>
public class RowAnnotation
{
    public bool DoNotModify;
    public bool ModifySymmetrically;
}

/// <summary>The bricks of a stage, in order of realisation and of the stored text.</summary>
public class BrickLayout
{
    public List<BrickEntity?> AllBricks = new();

    private readonly Dictionary<int, List<RowAnnotation>> Annotations = new();

    /// <summary>A layout with a clone of every entity, in order (annotations are not copied).</summary>
    public BrickLayout Clone()
    {
        var copy = new BrickLayout();
        foreach (var b in AllBricks) copy.AllBricks.Add(b?.Clone());
        return copy;
    }

    internal int AnnotationRowCount => Annotations.Count;
}

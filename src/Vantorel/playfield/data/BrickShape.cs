namespace Vantorel.Game.Playfield;

/// <summary>The outline of a brick kind (it decides the collider the visual template is built with).</summary>
public enum BrickShape
{
    Square = 0,
    TriangleLL = 1,
    TriangleUL = 2,
    TriangleLR = 3,
    TriangleUR = 4,
    Circle = 5,
}

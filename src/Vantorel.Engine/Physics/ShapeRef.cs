namespace Vantorel.Engine.Physics;

/// <summary>One shape found by a query: a static or a body (a ball's circle).</summary>
public readonly record struct ShapeRef(int Id, bool IsBody);

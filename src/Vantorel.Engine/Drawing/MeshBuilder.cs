using System.Numerics;

namespace Vantorel.Engine;

/// <summary>A colour of four 8-bit channels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>Each channel clamped to 0..1, times 255, rounded to the nearest integer (halves to even).</summary>
    public static Color32 From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}

/// <summary>
/// Vertices (position, texture coordinates y up, 8-bit colour) and triangles (three vertex indices each) that a
/// component builds for itself and hands to <see cref="DrawContext.Mesh"/>. Its arrays are kept and refilled.
/// </summary>
public sealed class MeshBuilder
{
    private Vector3[] positions = new Vector3[16];
    private Vector2[] uvs = new Vector2[16];
    private Color32[] colors = new Color32[16];
    private int[] indices = new int[24];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv)
    {
        if (VertexCount == positions.Length)
        {
            Array.Resize(ref positions, VertexCount * 2);
            Array.Resize(ref uvs, VertexCount * 2);
            Array.Resize(ref colors, VertexCount * 2);
        }
        positions[VertexCount] = position;
        uvs[VertexCount] = uv;
        colors[VertexCount] = color;
        VertexCount++;
    }

    /// <summary>A triangle of three vertices added before; indices outside them are refused with a logged error.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= VertexCount || (uint)b >= VertexCount || (uint)c >= VertexCount)
        {
            EngineLog.Error($"MeshBuilder - a triangle ({a}, {b}, {c}) names a vertex that is not there ({VertexCount} vertices)");
            return;
        }
        if (IndexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }
}

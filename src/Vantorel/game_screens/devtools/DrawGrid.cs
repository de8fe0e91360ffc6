using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// Draws a stage layout's grid (a developer aid): the columns and rows of the visible grid above the death box,
/// the outer columns and the middle row thicker and white, and the death box in red.
/// </summary>
public class DrawGrid : MonoBehaviour
{
    public const float ThinWidth = 0.05f;
    public const float ThickWidth = 0.1f;
    public static readonly Color ThinColor = new(1f, 1f, 1f, 0.35f);

    public Material? lineMat;
    public readonly List<LineRenderer> lines = new();

    /// <summary>Replaces the previous lines with the grid of <paramref name="grid"/> under <paramref name="parent"/>.</summary>
    public void CreateGrid(VTLVisibleGrid grid, Transform parent)
    {
        foreach (var line in lines)
            if (line) EngineObject.Destroy(line.gameObject);
        lines.Clear();
        int across = grid.Across, down = grid.Down;
        float x0 = -across / 2f;
        for (int i = 0; i <= across; i++)
        {
            bool outer = i == 0 || i == across;
            Line(parent, $"Column{i}", new Vector2(x0 + i, 1f), new Vector2(x0 + i, 2f * down), outer ? ThickWidth : ThinWidth, outer ? Color.White : ThinColor);
        }
        for (int y = 2; y <= 2 * down; y++)
        {
            bool middle = y == down;
            Line(parent, $"Row{y}", new Vector2(x0, y), new Vector2(x0 + across, y), middle ? ThickWidth : ThinWidth, middle ? Color.White : ThinColor);
        }
        var red = new Color(1f, 0f, 0f, 1f);
        Line(parent, "DeathBoxTop", new Vector2(x0, 1f), new Vector2(x0 + across, 1f), ThickWidth, red);
        Line(parent, "DeathBoxBottom", new Vector2(x0, 0f), new Vector2(x0 + across, 0f), ThickWidth, red);
        Line(parent, "DeathBoxLeft", new Vector2(x0, 0f), new Vector2(x0, 1f), ThickWidth, red);
        Line(parent, "DeathBoxRight", new Vector2(x0 + across, 0f), new Vector2(x0 + across, 1f), ThickWidth, red);
    }

    private void Line(Transform parent, string name, Vector2 from, Vector2 to, float width, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.sharedMaterial = lineMat;
        line.SetPositions(new[] { new Vector3(from, 0f), new Vector3(to, 0f) });
        line.startWidth = line.endWidth = width;
        line.startColor = line.endColor = color;
        lines.Add(line);
    }
}

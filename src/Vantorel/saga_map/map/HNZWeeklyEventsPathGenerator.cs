using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>One sampled point of a dashed path: its position and its normalised place along the whole path.</summary>
public struct PathPointVertexInfo
{
    public Vector2 pathPoint;
    public float samplePointValue;
}

/// <summary>
/// A dashed path (its dashes are pips) along a Bezier path, drawn on an interface canvas as a mesh of textured quads;
/// only the dashes whose points lie in the visible range are drawn, so the path can fill up as the player advances.
/// No part of the saga map makes one; it serves a game's map layouts.
/// </summary>
public class HNZWeeklyEventsPathGenerator : MeshGraphic
{
    public int numberOfPips = 10;
    public int numberOfPointsPerPip = 2;
    public float pipWidthScale = 10f;
    public float pipGapLengthScale = 0.5f;
    public Texture? pathTexture;

    [NonSerialized] private float scaleAdjustedPipWidth;
    [NonSerialized] private List<PathPointVertexInfo[]>? pathPoints;
    [NonSerialized] private float pathStartSamplePoint;
    [NonSerialized] private float pathEndSamplePoint = 1f;

    /// <summary>The dashes' texture; none draws them in the plain white texture (tinted by the colour).</summary>
    public override Texture? mainTexture => pathTexture;

    /// <summary>The sampled dashes (null before the first successful sampling).</summary>
    public IReadOnlyList<PathPointVertexInfo[]>? PathPoints => pathPoints;
    public float ScaleAdjustedPipWidth => scaleAdjustedPipWidth;

    public void SetPathPoints(QRXBezierPath path, float scaleAdjustment)
    {
        try
        {
            scaleAdjustedPipWidth = pipWidthScale * scaleAdjustment;
            int pips = numberOfPips, perPip = numberOfPointsPerPip;
            float gap = pipGapLengthScale;
            float total = pips + gap * (pips - 1);
            if (total <= 0f || perPip == 1)
            {
                EngineLog.Error("HNZWeeklyEventsPathGenerator.SetPathPoints - This will cause a divide by zero or a negative pip length");
                return;
            }
            float d = 1f / total;
            if (d <= 0f || gap * d >= 1f)
            {
                EngineLog.Error("HNZWeeklyEventsPathGenerator.SetPathPoints - This will result in an invalid path");
                return;
            }
            float step = d / (perPip - 1);
            if (!(step > 0f))
            {
                EngineLog.Error("HNZWeeklyEventsPathGenerator.SetPathPoints - This will result in an invalid path");
                return;
            }
            var points = new List<PathPointVertexInfo[]>(pips);
            for (int k = 0; k < pips; k++)
            {
                float start = k * (d + gap * d);
                var pip = new PathPointVertexInfo[perPip];
                for (int i = 0; i < perPip; i++)
                {
                    float t = start + step * i;
                    var p = path.GetPointOnPath(t);
                    pip[i] = new PathPointVertexInfo { pathPoint = new Vector2(p.X, p.Y), samplePointValue = t };
                }
                points.Add(pip);
            }
            pathPoints = points;
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format("HNZWeeklyEventsPathGenerator.SetPathPoints - {0}", e));
        }
    }

    /// <summary>Shows the range [start, end] of the path and rebuilds the mesh (and, when asked, the material).</summary>
    public void ForceMeshRedraw(float startValue, float endValue, bool setMaterialDirty)
    {
        pathStartSamplePoint = startValue;
        pathEndSamplePoint = endValue;
        SetVerticesDirty();
        if (setMaterialDirty) SetMaterialDirty();
    }

    /// <summary>The two sides of a dash at one of its points (two zero vectors for indices out of range).</summary>
    public (Vector2 first, Vector2 second) GetVertexCoordinatesForPoint(int pipIndex, int pointIndex)
    {
        if (pathPoints is null || pipIndex < 0 || pointIndex < 0 || pipIndex >= pathPoints.Count || pointIndex >= pathPoints[pipIndex].Length)
            return (Vector2.Zero, Vector2.Zero);
        var pip = pathPoints[pipIndex];
        var p = pip[pointIndex].pathPoint;
        var dir = Vector2.Zero;
        if (pointIndex + 1 < pip.Length) dir += pip[pointIndex + 1].pathPoint - p;
        if (pointIndex > 0) dir += p - pip[pointIndex - 1].pathPoint;
        dir = dir.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(dir);
        float w = scaleAdjustedPipWidth;
        return (new Vector2(p.X + w * dir.Y, p.Y - w * dir.X), new Vector2(p.X - w * dir.Y, p.Y + w * dir.X));
    }

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        try
        {
            vh.Clear();
            if (pathPoints is null) return;
            var col = Color32.From(color);
            for (int k = 0; k < pathPoints.Count; k++)
            {
                var pip = pathPoints[k];
                int n = pip.Length;
                for (int i = 0; i < n - 1; i++)
                {
                    float t = pip[i].samplePointValue;
                    if (t < pathStartSamplePoint || t > pathEndSamplePoint) continue;
                    var (a1, a2) = GetVertexCoordinatesForPoint(k, i);
                    var (b1, b2) = GetVertexCoordinatesForPoint(k, i + 1);
                    int at = vh.VertexCount;
                    float v0 = i / (float)(n - 1), v1 = (i + 1) / (float)(n - 1);
                    vh.AddVert(new Vector3(a1, 0), col, new Vector2(0, v0));
                    vh.AddVert(new Vector3(b1, 0), col, new Vector2(0, v1));
                    vh.AddVert(new Vector3(a2, 0), col, new Vector2(1, v0));
                    vh.AddVert(new Vector3(b2, 0), col, new Vector2(1, v1));
                    vh.AddTriangle(at, at + 2, at + 1);
                    vh.AddTriangle(at + 1, at + 2, at + 3);
                }
            }
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format("HNZWeeklyEventssPathGenerator.OnPopulateMesh - {0}", e));
        }
    }
}

/// <summary>A checkpoint marker placed along a dashed path; it changes colour when reached.</summary>
public class HNZWeeklyEventsMapCheckpoint : MonoBehaviour
{
    public RectTransform? checkpointRect;
    public Image? checkpointImage;
    public Color defaultColor = Color.White;
    public Color filledColor = Color.White;
    public Color CHECKPOINT_COLOR_END = Color.White;
    public float samplePointValue;

    public void Init(Vector3 position, float scaleFactor, Color argDefaultColor, Color argFilledColor)
    {
        if (checkpointRect is not null)
        {
            checkpointRect.anchoredPosition = new Vector2(position.X, position.Y);
            checkpointRect.sizeDelta *= scaleFactor;
        }
        defaultColor = argDefaultColor;
        filledColor = argFilledColor;
        if (checkpointImage is not null) checkpointImage.color = defaultColor;
    }

    public void CheckPointAchieved() { if (checkpointImage is not null) checkpointImage.color = filledColor; }

    public void EndCheckPoint()
    {
        if (checkpointImage is not null) checkpointImage.color = CHECKPOINT_COLOR_END;
        if (checkpointRect is not null) checkpointRect.LocalScale = Vector3.Zero;
    }

    public RectTransform? GetCheckPointRect() => checkpointRect;
}

using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// A UI graphic that builds its own mesh: <see cref="OnPopulateMesh"/> fills a <see cref="MeshBuilder"/> in the rect
/// transform's local space, once after <see cref="SetVerticesDirty"/> (and at first), and the mesh is drawn with
/// <see cref="mainTexture"/> (the plain white texture when null), its vertex colours times the canvas group's alpha
/// and the graphic's fade tint. An exception while building is logged and leaves an empty mesh.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    [NonSerialized] private MeshBuilder? mesh;
    [NonSerialized] private bool dirty = true;

    /// <summary>The texture the mesh is drawn with; null for plain colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Times the mesh was built (tests read it).</summary>
    public int MeshBuilds { get; private set; }

    public override void SetVerticesDirty() => dirty = true;

    /// <summary>The mesh as last built (built now if it is due).</summary>
    public MeshBuilder CurrentMesh
    {
        get
        {
            RebuildIfDirty();
            return mesh!;
        }
    }

    /// <summary>Fills the mesh, which arrives empty.</summary>
    protected abstract void OnPopulateMesh(MeshBuilder vh);

    private void RebuildIfDirty()
    {
        // A copy of a template starts without a mesh (and without the flag): it builds its own.
        if (mesh is null) { mesh = new MeshBuilder(); dirty = true; }
        if (!dirty) return;
        dirty = false;
        mesh.Clear();
        MeshBuilds++;
        try { OnPopulateMesh(mesh); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            mesh.Clear();
        }
    }

    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha)
    {
        RebuildIfDirty();
        var tint = canvasRendererColor;
        if (material is not null) tint *= material.Tint;
        tint.A *= groupAlpha;
        if (tint.A <= 0f) return;
        context.Mesh(mainTexture, m, mesh!, tint);
    }
}

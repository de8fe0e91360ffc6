namespace Vantorel.Engine;

/// <summary>
/// Base of everything a camera draws: an enabled flag, a material, a sorting layer and order.
/// Renderers are drawn back to front by (sorting layer, sorting order, then the order they were enabled).
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerNameField = "Default";
    internal int sortingLayerValue;
    internal long enableSerial;
    /// <summary>Where the drawing system keeps this renderer in its list; -1 while not drawn.</summary>
    internal int drawListIndex = -1;
    /// <summary>The drawing system that draws this renderer (told when its sorting changes).</summary>
    [NonSerialized] internal DrawingSystem? drawing;
    private int sortingOrderField;
    public Material? sharedMaterial;
    public SpriteMaskInteraction maskInteraction;

    public int sortingOrder
    {
        get => sortingOrderField;
        set
        {
            if (sortingOrderField == value) return;
            sortingOrderField = value;
            drawing?.SortingChanged();
        }
    }

    public string sortingLayerName
    {
        get => sortingLayerNameField;
        set
        {
            sortingLayerNameField = value ?? "Default";
            int layer = SortingLayer.GetLayerValueFromName(sortingLayerNameField);
            if (layer == sortingLayerValue) return;
            sortingLayerValue = layer;
            drawing?.SortingChanged();
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material material
    {
        get
        {
            if (sharedMaterial is null || !ownsMaterial)
            {
                sharedMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    [NonSerialized] private bool ownsMaterial;

    public bool isVisible => isActiveAndEnabled;

    protected override void OnEnable() => DrawingSystem.For(EngineRuntime.Current).AddRenderer(this);
    protected override void OnDisable() => DrawingSystem.Current?.RemoveRenderer(this);

    /// <summary>Adds this renderer's commands; the context maps world space to the target.</summary>
    internal abstract void Draw(DrawContext context);

    /// <summary>The world-space box covered (z ignored).</summary>
    public virtual Rect WorldBounds => new(transform.Position.X, transform.Position.Y, 0, 0);

    protected Color MaterialTint => sharedMaterial?.Tint ?? Color.White;
    protected Color MaterialAdd => sharedMaterial?.Additive ?? Color.Clear;
}

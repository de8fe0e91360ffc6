using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>A background picture: its sprite (its own sprite renderer's when unset) and the vertical anchor of the art.</summary>
public class VTLBackground : MonoBehaviour
{
    public Sprite? sprite;
    /// <summary>Vertical pivot of the art (0 bottom .. 1 top) where a screen places it.</summary>
    public float anchorOffset = 0.5f;

    /// <summary>An unset sprite is taken from the object's own sprite renderer.</summary>
    public void Validate()
    {
        if (sprite is null && gameObject.GetComponent<SpriteRenderer>() is { } renderer) sprite = renderer.sprite;
    }

    protected override void Awake() => Validate();

    /// <summary>The resource key of a background template by the name a chapter gives.</summary>
    public static string ResourceKeyFor(string name) => "Backgrounds/" + name;

    /// <summary>The template of the named background, or none.</summary>
    public static VTLBackground? LoadTemplate(string? name)
        => string.IsNullOrEmpty(name) ? null : Resources.Load<GameObject>(ResourceKeyFor(name))?.GetComponent<VTLBackground>();
}

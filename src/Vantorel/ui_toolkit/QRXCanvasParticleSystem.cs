/*
 * Multiplies a particle material's base alpha by the alpha of the canvas group above it. Awake
 * finds the group and renderer, LateUpdate polls the group's alpha, and OnCanvasGroupChanged
 * writes the colour. A change of parent discards both references and looks them up again.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A particle system in a canvas that fades with the canvas group above it.</summary>
public class QRXCanvasParticleSystem : MonoBehaviour
{
    public string colorPropertyName = Material.ColorProperty;
    public CanvasGroup? canvasGroup;
    public ParticleSystemRenderer? particleSystemRenderer;
    public float defaultAlpha = 1f;
    /// <summary>
    /// NaN differs from any alpha, so the first LateUpdate with a group applies the fade.
    /// </summary>
    [NonSerialized] private float lastGroupAlpha = float.NaN;

    protected override void Awake()
    {
        FindReferences();
        // The references are cleared first because FindReferences fills in nulls and would
        // otherwise keep the old group.
        transform.ParentChanged += _ => { canvasGroup = null; particleSystemRenderer = null; FindReferences(); OnCanvasGroupChanged(); };
    }

    private void FindReferences()
    {
        canvasGroup ??= gameObject.GetComponentInParent<CanvasGroup>(true);
        if (particleSystemRenderer is null)
        {
            particleSystemRenderer = GetComponent<ParticleSystemRenderer>();
            var m = particleSystemRenderer?.sharedMaterial;
            // The base alpha is read when the renderer is looked up here; with a renderer assigned
            // beforehand, defaultAlpha keeps its preset value.
            if (m is not null && m.HasProperty(colorPropertyName)) defaultAlpha = m.GetColor(colorPropertyName).A;
        }
    }

    /// <summary>Watches the group's alpha (the engine has no change notice for it).</summary>
    protected override void LateUpdate()
    {
        if (canvasGroup is null || canvasGroup.alpha == lastGroupAlpha) return;
        OnCanvasGroupChanged();
    }

    public void OnCanvasGroupChanged()
    {
        FindReferences();
        if (canvasGroup is null || particleSystemRenderer is null) return;
        // Stored before the property check, so a material without the colour property is not
        // retried until the alpha changes.
        lastGroupAlpha = canvasGroup.alpha;
        var m = particleSystemRenderer.material;
        if (!m.HasProperty(colorPropertyName)) return;
        var c = m.GetColor(colorPropertyName);
        // Starts from defaultAlpha, not the current alpha, so repeated fades do not compound: 0.8
        // with a group alpha of 0.5 gives 0.4.
        m.SetColor(colorPropertyName, c.WithAlpha(defaultAlpha * canvasGroup.alpha));
    }
}

namespace Vantorel.Engine.UI;

/// <summary>Fades, and switches input for, everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups above a point of the hierarchy allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go) => Allows(go, raycasts: false);

    public static bool AllowsRaycasts(GameObject go) => Allows(go, raycasts: true);

    // Asked for every control every frame: the components are walked in place (no array per object).
    private static bool Allows(GameObject go, bool raycasts)
    {
        for (var t = go.transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || c.destroyed || !g.isActiveAndEnabled) continue;
                if (!(raycasts ? g.blocksRaycasts : g.interactable)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

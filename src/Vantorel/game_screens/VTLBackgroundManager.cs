using Vantorel.Engine;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Screens;

/// <summary>Shows the current chapter's background (or the default one) under its parent.</summary>
public class VTLBackgroundManager : MonoBehaviour
{
    public VTLBackground? defaultBackgroundTemplate;
    public Transform? backgroundParent;
    public VTLBackground? currentBackground;

    /// <summary>Clears the parent, then a copy of the current chapter's background, else of the default one.</summary>
    public virtual void SetBackground()
    {
        ClearBackground();
        var parent = backgroundParent is not null && backgroundParent ? backgroundParent : transform;
        var template = VTLBackground.LoadTemplate(VTLGameLogic.instance?.GetCurrentChapterBackground()) ?? defaultBackgroundTemplate;
        currentBackground = template is not null && template ? Instantiate(template.gameObject, parent, false).GetComponent<VTLBackground>() : null;
    }

    public void ClearBackground()
    {
        var parent = backgroundParent is not null && backgroundParent ? backgroundParent : transform;
        for (int i = parent.ChildCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).gameObject);
        currentBackground = null;
    }

    public VTLBackground? GetBackground() => currentBackground;
}

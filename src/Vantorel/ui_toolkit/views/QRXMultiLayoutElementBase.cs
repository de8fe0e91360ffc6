using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Base of a per-layout element set: its layout, what the show and dismiss tweens move, and how.</summary>
public class QRXMultiLayoutElementBase : MonoBehaviour, QRXIMultiLayoutElementFull, QRXIMultiLayoutElement
{
    public QRXLayout _layoutType = new();
    public Transform? presentationTarget;
    public QRXPresentationParams? presentationParams;
    public bool _isCovering;
    public bool _constrainToSafeArea;

    public virtual bool isCovering => _isCovering;
    public virtual bool constrainToSafeArea => _constrainToSafeArea;
    public virtual QRXLayout layoutType => _layoutType;
    public virtual Transform? GetPresentationTarget() => presentationTarget;
    public virtual QRXPresentationParams? GetPresentationParams() => presentationParams;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>
    /// Without a target or parameters the set's own rectangle goes to (0, 0); otherwise the target jumps to the end
    /// pose of its show tween (built and sampled as finished, never started).
    /// </summary>
    public void ForceElementsToPresented()
    {
        var parameters = GetPresentationParams();
        var target = presentationTarget;
        if (!target || parameters is null)
        {
            if (rectTransform is { } rt) rt.anchoredPosition = Vector2.Zero;
            return;
        }
        var manager = QRXUIManager.instance;
        var tween = manager?.CreateTweener(target!, parameters.presentParameters);
        tween?.SampleTween(1f, true);
    }
}

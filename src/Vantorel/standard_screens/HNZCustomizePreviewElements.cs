/*
 * Redraws a preview from scratch whenever its choices change. SetChoices has the subclass release
 * what the last preview held, shows the apply button, then has the subclass load the new one. The
 * two button setters share a helper that keeps one scripted listener per button, and destruction
 * runs the same cleanup.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One layout of the preview: draws a set of chosen options; the feature that owns it says how.</summary>
public abstract class HNZCustomizePreviewElements : MonoBehaviour, QRXIMultiLayoutElement
{
    public QRXLayout _layoutType = new();
    public Transform? presentationTarget;
    public QRXPresentationParams? presentationParams;
    public bool _isCovering;
    public QRXTextButton? cancelButton, applyButton;

    public virtual QRXLayout layoutType => _layoutType;
    public bool isCovering => _isCovering;
    public virtual void HandleLayoutChanged(QRXLayout currentLayout) { }
    public abstract void LoadPreviewForChoices(IReadOnlyDictionary<HNZCustomizationCategory, HNZCustomizationOption> argChoices);
    public abstract void CleanupResources();

    public void SetChoices(IReadOnlyDictionary<HNZCustomizationCategory, HNZCustomizationOption> argChoices)
    {
        CleanupResources();
        applyButton?.gameObject.SetActive(true);
        LoadPreviewForChoices(argChoices);
    }

    public void SetCancelButtonCB(Action argCB) => Replace(cancelButton, argCB);
    public void SetApplyChangesButtonCB(Action argCB) => Replace(applyButton, argCB);

    private static void Replace(QRXTextButton? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => action());
    }

    /// <summary>
    /// Runs even if no choices were ever set, so an override of CleanupResources must cope with
    /// nothing loaded.
    /// </summary>
    protected override void OnDestroy() => CleanupResources();
}

using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

// ----- the menu -----

/// <summary>One layout of a list menu: title, the scrolling rows (one template per row view class), done and reset buttons.</summary>
public class HNZListViewElements : QRXMultiLayoutElementBase
{
    public bool _areBannerAdsSupported;
    public virtual bool areBannerAdsSupported => _areBannerAdsSupported;
    public QRXBannerAdPosition bannerAdPosition = QRXBannerAdPosition.TopCenter;
    /// <summary>The banner slot (optional; this game shows no banners, so it is only ever hidden).</summary>
    public RectTransform? bannerAd;
    public List<HNZListViewEntryBase> entryTemplates = new();
    public Text? titleLabel;
    public ScrollRect? scrollRect;
    public RectTransform? headerArea, scrollArea;
    public QRXTextButton? doneButton, resetButton;
    public Text? doneButtonLabel;
    public VTLPopupMotion? motion;

    private Dictionary<Type, HNZListViewEntryBase>? templatesByType;
    private readonly List<HNZListViewEntryBase?> entryViewsField = new();
    public IReadOnlyList<HNZListViewEntryBase?> entryViews => entryViewsField;

    public void SetDoneButtonCallback(Action argOnPressed) => doneButton?.onClick.AddListener(() => argOnPressed());

    /// <summary>Hides the banner slot with its height reset, then re-fits the scroll area.</summary>
    public void HideBannerAd()
    {
        if (bannerAd is not { } slot || !slot) return;
        slot.gameObject.SetActive(false);
        slot.sizeDelta = new Vector2(slot.sizeDelta.X, 0f);
        OnBannerAdHidden();
    }

    /// <summary>Shows the banner slot where banners are supported (nothing here ever fills it), then re-fits the scroll area.</summary>
    public void ShowBannerAd(QRXInternalBannerAdDefinition? definition)
    {
        if (bannerAd is not { } slot || !slot || !areBannerAdsSupported) return;
        slot.gameObject.SetActive(true);
        OnBannerAdShown();
    }

    public void OnBannerAdShown() => RefitScrollArea();
    public void OnBannerAdHidden() => RefitScrollArea();

    /// <summary>On a covering set the scroll area starts right under the header area.</summary>
    private void RefitScrollArea()
    {
        if (!isCovering || headerArea is null || scrollArea is null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(headerArea);
        scrollArea.offsetMax = new Vector2(scrollArea.offsetMax.X, -headerArea.rect.Height);
    }

    /// <summary>The scroll position reaches the callback only while the rows are taller than the viewport.</summary>
    public void SetScrollRectValueChangedCallback(Action<float, float> callback)
        => scrollRect?.onValueChanged.AddListener(p => { if (ContentTallerThanViewport()) callback(p.X, p.Y); });

    private bool ContentTallerThanViewport()
        => scrollRect?.content is { } content && (scrollRect.viewport ?? scrollRect.transform as RectTransform) is { } view && content.rect.Height > view.rect.Height;

    public void ResetScrollRect()
    {
        if (scrollRect) scrollRect!.verticalNormalizedPosition = 1f;
    }

    public void SetLabelStrings(LocText title, LocText done)
    {
        if (titleLabel) LocalizeText.Show(titleLabel!, title);
        if (doneButtonLabel) LocalizeText.Show(doneButtonLabel!, done);
        else if (doneButton?.label is { } label) LocalizeText.Show(label, done);
    }

    public void ConfigureResetButton(string argButtonTitle, Action argOnPressed)
    {
        if (!resetButton) return;
        resetButton!.gameObject.SetActive(true);
        if (resetButton.label) resetButton.label!.text = argButtonTitle;
        resetButton.onClick.AddListener(() => argOnPressed());
    }

    /// <summary>
    /// One row per model, under the scroll content, made first and populated after all exist; a model whose view has
    /// no template is logged and leaves an empty place, and later rows keep their positions.
    /// </summary>
    public void AddEntries(IReadOnlyList<HNZListViewEntryModelBase> models)
    {
        if (templatesByType is null)
        {
            templatesByType = new();
            foreach (var template in entryTemplates)
            {
                if (template is null) continue;
                if (!templatesByType.TryAdd(template.GetType(), template))
                    QRXLogger.LogErrorFormat("Prefab of type {0} already exists. Only one prefab of each type should be in the list of view element prefabs.", template.GetType().Name);
            }
        }
        entryViewsField.Clear();
        var content = scrollRect?.content;
        foreach (var model in models)
        {
            if (model is null || !templatesByType.TryGetValue(model.viewType, out var template) || content is null)
            {
                if (model is not null) QRXLogger.LogErrorFormat("Could not find prefab that matches type {0}.", model.viewType.Name);
                entryViewsField.Add(null);
                continue;
            }
            var row = EngineObject.Instantiate(template.gameObject, content, false);
            row.SetActive(true);
            entryViewsField.Add(row.GetComponent(template.GetType()) as HNZListViewEntryBase);
        }
        for (int i = 0; i < models.Count; i++) entryViewsField[i]?.PopulateWithData(models[i]);
    }

    public void ClearEntries()
    {
        foreach (var view in entryViewsField)
            if (view is not null && view) Destroy(view.gameObject);
        entryViewsField.Clear();
    }

    public void Refresh()
    {
        foreach (var view in entryViewsField.ToArray()) view?.Refresh();
    }

    public void ForEachEntryView(Action<HNZListViewEntryBase>? entryViewAction)
    {
        if (entryViewAction is null) return;
        foreach (var view in entryViewsField)
            if (view is not null) entryViewAction(view);
    }

    protected override void OnEnable()
    {
        if (entryViewsField.Count > 0) Refresh();
    }

    /// <summary>Scrolls so that the first row showing the model is inside the viewport.</summary>
    public void FocusOnEntry(HNZListViewEntryModelBase argEntryModel, float argTweenDuration, bool argAlignWithTop)
    {
        var view = entryViewsField.FirstOrDefault(v => v is not null && ReferenceEquals(v.dataModel, argEntryModel));
        if (view is not null) FocusOnEntry(view, argTweenDuration, argAlignWithTop);
    }

    /// <summary>
    /// Scrolls the content so that the row is inside the viewport: a row above it comes to its top; a row below it comes
    /// to its bottom, or to its top with <paramref name="argAlignWithTop"/>; a row inside leaves the content where it is.
    /// </summary>
    public void FocusOnEntry(HNZListViewEntryBase argEntryView, float argTweenDuration, bool argAlignWithTop)
    {
        if (scrollRect?.content is not { } content || (scrollRect.viewport ?? scrollRect.transform as RectTransform) is not { } viewport) return;
        if (argEntryView.transform is not RectTransform row) return;
        float target = FocusTarget(content.anchoredPosition.Y, Edges(row.GetCanvasSpaceRect(true)), Edges(viewport.GetCanvasSpaceRect(true)), argAlignWithTop);
        float from = content.anchoredPosition.Y;
        if (Math.Abs(target - from) < 0.01f) return;
        new QRXGenericTweener((f, _) => content.anchoredPosition = new Vector2(content.anchoredPosition.X, from + (target - from) * f),
            argTweenDuration, 0f, TweenEasing.QuadOut).Start();
    }

    /// <summary>A canvas-space rectangle (y up) as its top and bottom measured downwards.</summary>
    private static (float top, float bottom) Edges(Rect r) => (-(r.Y + r.Height), -r.Y);

    /// <summary>The content's anchored y that brings the row (edges measured downwards) into the viewport.</summary>
    public static float FocusTarget(float y, (float top, float bottom) row, (float top, float bottom) view, bool alignWithTop)
    {
        if (row.top < view.top) return y - (view.top - row.top);
        if (row.bottom > view.bottom) return y + (alignWithTop ? row.top - view.top : row.bottom - view.bottom);
        return y;
    }
}

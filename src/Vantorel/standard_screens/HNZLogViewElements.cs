using System.Text.RegularExpressions;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The log viewer's element set for one layout: the four buttons, the search field, the rows (reused, never
/// destroyed) in a scroll view, and the page arrows of a long log. A row taller than 500 starts collapsed to 500 and
/// a tap opens or closes it.
/// </summary>
public class HNZLogViewElements : QRXMultiLayoutElementBase
{
    public const float COLLAPSED_ROW_HEIGHT = 500f;
    public const float ROW_TOGGLE_TIME = 0.2f;

    public Button? doneButton, clearButton, emailButton, searchButton;
    public InputField? searchInputField;
    public Text? logViewTemplate;
    public RectTransform? logViewLayout;
    public ScrollRect? logViewScroll;
    public List<Text> createdViews = new();

    /// <summary>How many rows the last load filled (the rows after them are hidden and kept for reuse).</summary>
    [NonSerialized] public int loadedRows;
    public Button? previousPageButton, nextPageButton;
    public Text? pageLabel;

    public string GetSearchInputFieldText() => searchInputField ? searchInputField!.text : "";

    /// <summary>Statements from the last to the first into rows 0, 1, …; rows beyond them are hidden and kept.</summary>
    public void LoadEntries(List<string> statements)
    {
        int k = 0;
        for (int i = statements.Count - 1; i >= 0; i--, k++)
        {
            Text row;
            if (k < createdViews.Count) row = createdViews[k];
            else
            {
                if (logViewTemplate is null || !logViewTemplate || logViewLayout is null) return;
                row = EngineObject.Instantiate(logViewTemplate.gameObject, logViewLayout, false).GetComponent<Text>()!;
                var made = row;
                if (row.GetComponent<Button>() is { } button) button.onClick.AddListener(() => OnRowTapped(made));
                if (row.GetComponent<LayoutElement>() is { } element) element.preferredHeight = COLLAPSED_ROW_HEIGHT;
                createdViews.Add(row);
            }
            row.gameObject.SetActive(true);
            row.text = statements[i];
        }
        loadedRows = k;
        for (int j = k; j < createdViews.Count; j++) createdViews[j].gameObject.SetActive(false);
        Canvas.ForceUpdateCanvases();
        for (int j = 0; j < k; j++)
        {
            var row = createdViews[j];
            float needed = row.preferredHeight;
            if (needed < COLLAPSED_ROW_HEIGHT && row.GetComponent<LayoutElement>() is { } element) element.preferredHeight = needed;
        }
        if (logViewScroll) logViewScroll!.normalizedPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>A row that needs 500 or more opens to its full height or closes to 500 (0.2 s, quad out); a shorter row ignores taps.</summary>
    public void OnRowTapped(Text row)
    {
        float needed = row.preferredHeight;
        if (needed < COLLAPSED_ROW_HEIGHT || row.GetComponent<LayoutElement>() is not { } element) return;
        float from = element.preferredHeight;
        float to = from == COLLAPSED_ROW_HEIGHT ? needed : COLLAPSED_ROW_HEIGHT;
        QRXLayoutElementTweener.GetPooledTween(from, to, element, LayoutElementProperty.PreferredHeight, ROW_TOGGLE_TIME, 0f, TweenEasing.QuadOut).Start();
    }

    /// <summary>
    /// Every row of the last load shows exactly when it contains the text in any case. The rows kept from earlier,
    /// longer loads stay hidden: they hold statements no longer listed (after a clear, every one), which a search
    /// must not bring back.
    /// </summary>
    public void InputSearch(string text)
    {
        if (searchInputField) searchInputField!.text = text;
        for (int i = 0; i < createdViews.Count; i++)
            createdViews[i].gameObject.SetActive(i < loadedRows && (string.IsNullOrEmpty(text) || createdViews[i].text.Contains(text, StringComparison.OrdinalIgnoreCase)));
    }

    public void ShowPage(int page, int pageCount)
    {
        if (pageLabel) pageLabel!.text = LocKey.HNZ_PAGE_COUNT.Format(page + 1, pageCount);
        if (previousPageButton) previousPageButton!.interactable = page > 0;
        if (nextPageButton) nextPageButton!.interactable = page < pageCount - 1;
    }
}

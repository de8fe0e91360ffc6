using System.Text;
using System.Text.RegularExpressions;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The game's own log file as pages of lines: one pass records where each line starts, and a page (or a search's
/// page) reads only its own lines. Every line read is redacted first, so the viewer never shows a secret.
/// </summary>
public sealed class HNZLogSource
{
    public const int PAGE_SIZE = 50;

    private readonly byte[] bytes;
    private readonly List<int> lineStarts = new();
    private List<int>? matches;

    private HNZLogSource(byte[] bytes)
    {
        this.bytes = bytes;
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            lineStarts.Add(start);
            start = i + 1;
        }
        if (start < bytes.Length) lineStarts.Add(start);
    }

    /// <summary>The log in the file; null (logged) when there is none or it cannot be read.</summary>
    public static HNZLogSource? Open(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return new HNZLogSource(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            QRXLogger.LogWarning("The log viewer cannot read the log: " + e.Message);
            return null;
        }
    }

    public static HNZLogSource FromText(string text) => new(Encoding.UTF8.GetBytes(text));

    /// <summary>Lines of the log (of the search's matches while a search is set).</summary>
    public int lineCount => matches?.Count ?? lineStarts.Count;

    public int pageCount => Math.Max(1, (lineCount + PAGE_SIZE - 1) / PAGE_SIZE);

    /// <summary>Only lines whose redacted text contains the text, in any case; an empty text shows every line.</summary>
    public void SetSearch(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            matches = null;
            return;
        }
        matches = new List<int>();
        // A line must hold the text before redaction to hold it after (the mask adds none of a search's letters
        // but its own), so only those lines are redacted and tested again: a hidden secret never matches.
        for (int i = 0; i < lineStarts.Count; i++)
            if (RawLine(i).Contains(text, StringComparison.OrdinalIgnoreCase) && ReadLine(i).Contains(text, StringComparison.OrdinalIgnoreCase)) matches.Add(i);
    }

    /// <summary>
    /// The lines of one page, oldest first: page 0 holds the newest <see cref="PAGE_SIZE"/> lines, each page after it
    /// the ones before. A page outside the range is empty.
    /// </summary>
    public List<string> GetPage(int page)
    {
        var lines = new List<string>();
        int end = lineCount - page * PAGE_SIZE;
        if (page < 0 || end <= 0) return lines;
        for (int k = Math.Max(0, end - PAGE_SIZE); k < end; k++) lines.Add(ReadLine(matches is null ? k : matches[k]));
        return lines;
    }

    private string ReadLine(int line) => HNZLogRedaction.Redact(RawLine(line));

    private string RawLine(int line)
    {
        int start = lineStarts[line];
        int end = line + 1 < lineStarts.Count ? lineStarts[line + 1] - 1 : bytes.Length;
        if (end > start && bytes[end - 1] == (byte)'\r') end--;
        return Encoding.UTF8.GetString(bytes, start, Math.Max(0, end - start));
    }
}

/// <summary>What the log viewer never shows: values of secret-named fields, bearer tokens and long key-like runs.</summary>
public static class HNZLogRedaction
{
    public const string MASK = "[hidden]";

    private static readonly Regex namedSecret = new(
        @"(?i)\b(password|passwd|pwd|secret|token|api[_-]?key|access[_-]?key|private[_-]?key|auth(?:orization)?|session[_-]?id|cookie|signature)(\s*[""']?\s*[:=]\s*[""']?)([^\s""',;&]+)",
        RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex bearer = new(@"(?i)\b(bearer|basic)\s+[A-Za-z0-9\-._~+/]+=*", RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex longRun = new(@"\b[A-Za-z0-9+/_\-]{32,}={0,2}", RegexOptions.CultureInvariant | RegexOptions.Compiled);

    public static string Redact(string line)
    {
        string s = bearer.Replace(line, m => m.Groups[1].Value + " " + MASK);
        s = namedSecret.Replace(s, m => m.Groups[1].Value + m.Groups[2].Value + MASK);
        return longRun.Replace(s, MASK);
    }
}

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

/// <summary>
/// The log viewer: a full-screen view listing the game's own log (newest first, a page at a time) with search,
/// clear, e-mail export and a done button. It is never opened in a normal run; it destroys itself once dismissed.
/// </summary>
public class HNZLogViewController : QRXMultiLayoutUI<HNZLogViewElements>, QRXIPresentableUIView, QRXIFullScreenCover
{
    public const int MAX_EMAIL_BODY = 32760;
    public const string EMAIL_FORMAT = "mailto:?subject=&body={0}";
    private const string TREASURE_PREFIX = "Treasure Data event";
    private const string SESSION_MARKER = "td_session_event";

    [NonSerialized] public Action? delOnDoneButtonPressed;
    [NonSerialized] private List<string>? statements;

    /// <summary>The statements listed, oldest first (the rows show them from the end).</summary>
    public List<string> logStatements
    {
        get => statements ??= new List<string>();
        set => statements = value;
    }

    /// <summary>Where the statements come from; null lists nothing.</summary>
    [NonSerialized] public Func<HNZLogSource?>? openSource;
    [NonSerialized] private HNZLogSource? source;
    [NonSerialized] public int page;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(e =>
        {
            if (e.logViewTemplate) e.logViewTemplate!.gameObject.SetActive(false);
            e.doneButton?.onClick.AddListener(OnDoneButtonPressed);
            e.clearButton?.onClick.AddListener(OnClearButtonPressed);
            e.emailButton?.onClick.AddListener(OnEmailButtonPressed);
            e.searchButton?.onClick.AddListener(OnSearchButtonPressed);
            e.previousPageButton?.onClick.AddListener(() => ShowLogPage(page - 1));
            e.nextPageButton?.onClick.AddListener(() => ShowLogPage(page + 1));
        });
    }

    public void OnDoneButtonPressed() => delOnDoneButtonPressed?.Invoke();

    public bool HandleBackButtonPressed()
    {
        OnDoneButtonPressed();
        return true;
    }

    public void OnClearButtonPressed()
    {
        QRXLogger.ClearLog();
        source = null;
        page = 0;
        logStatements.Clear();
        Reload();
    }

    public void OnSearchButtonPressed()
    {
        string text = currentlyDisplayedElement?.GetSearchInputFieldText() ?? "";
        source?.SetSearch(text);
        ShowLogPage(0);
        ForEachLayout(e => e.InputSearch(text));
    }

    /// <summary>The page of the log (0 the newest); a page outside the log changes nothing.</summary>
    public void ShowLogPage(int newPage)
    {
        if (source is null || newPage < 0 || newPage >= source.pageCount) return;
        page = newPage;
        logStatements = source.GetPage(page);
        Reload();
    }

    private void Reload()
    {
        ForEachLayout(e =>
        {
            e.LoadEntries(logStatements);
            e.ShowPage(page, source?.pageCount ?? 1);
        });
    }

    public void OnEmailButtonPressed() => Application.OpenUrl(BuildEmailUrl(logStatements));

    /// <summary>The mailto link of the statements, newest first (as the heading says), cut to 32,760 characters before escaping.</summary>
    public static string BuildEmailUrl(IReadOnlyList<string> statements)
    {
        var body = new StringBuilder("(Sorted by newest first):\n\n");
        for (int i = statements.Count - 1; i >= 0 && body.Length < MAX_EMAIL_BODY; i--) body.Append(ShortenForExport(statements[i])).Append("\n\n");
        string text = body.Length > MAX_EMAIL_BODY ? body.ToString(0, MAX_EMAIL_BODY) : body.ToString();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, EMAIL_FORMAT, Uri.EscapeDataString(text));
    }

    /// <summary>
    /// A long analytics statement is cut to 100 characters; when the cut loses the session marker, the first piece
    /// (split at "(") holding it is kept after a shorter cut. A piece longer than 95, or no piece with the marker,
    /// keeps the 100-character cut.
    /// </summary>
    public static string ShortenForExport(string statement)
    {
        if (!statement.StartsWith(TREASURE_PREFIX, StringComparison.Ordinal) || statement.Length <= 100) return statement;
        string shortened = statement[..100] + "...";
        if (shortened.Contains(SESSION_MARKER, StringComparison.Ordinal)) return shortened;
        string? piece = statement.Split('(').FirstOrDefault(p => p.Contains(SESSION_MARKER, StringComparison.Ordinal));
        if (piece is null || piece.Length > 95) return shortened;
        return shortened[..(95 - piece.Length)] + "... (" + piece + "...";
    }

    /// <summary>Before showing: the list is emptied and filled with the newest page of the log.</summary>
    public void ViewWillBeShown()
    {
        logStatements.Clear();
        page = 0;
        source = openSource?.Invoke();
        if (source is not null) logStatements = source.GetPage(0);
        Reload();
    }

    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() => EngineObject.Destroy(gameObject);
    public bool IsCovering() => true;
    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}

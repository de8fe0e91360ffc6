using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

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

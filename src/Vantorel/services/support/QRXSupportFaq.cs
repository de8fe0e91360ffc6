namespace Vantorel.Services;

/// <summary>One page of the help: the question, its answer, and the id links and the game name it by.</summary>
public sealed record QRXSupportFaqPage(string publishId, LocKey question, LocKey answer);

/// <summary>One section of the help: its title and its pages, in reading order.</summary>
public sealed record QRXSupportFaqSection(string id, LocKey title, IReadOnlyList<QRXSupportFaqPage> pages);

/// <summary>
/// The help this build's support desk shows: the game's own questions and answers, in sections, every text from the
/// tables. The power-ups page keeps the id the game opens it by.
/// </summary>
public static class QRXSupportFaq
{
    public const string POWERUPS_PAGE_ID = "3450";

    public static readonly IReadOnlyList<QRXSupportFaqSection> Sections = new QRXSupportFaqSection[]
    {
        new("playing", LocKey.VTL_FAQ_SECTION_PLAYING, new QRXSupportFaqPage[]
        {
            new("1001", LocKey.VTL_FAQ_AIM_QUESTION, LocKey.VTL_FAQ_AIM_ANSWER),
            new("1002", LocKey.VTL_FAQ_WIN_QUESTION, LocKey.VTL_FAQ_WIN_ANSWER),
            new("1003", LocKey.VTL_FAQ_NUMBERS_QUESTION, LocKey.VTL_FAQ_NUMBERS_ANSWER),
        }),
        new("boosts", LocKey.VTL_FAQ_SECTION_BOOSTS, new QRXSupportFaqPage[]
        {
            new(POWERUPS_PAGE_ID, LocKey.VTL_FAQ_POWERUPS_QUESTION, LocKey.VTL_FAQ_POWERUPS_ANSWER),
            new("2001", LocKey.VTL_FAQ_BOOSTS_QUESTION, LocKey.VTL_FAQ_BOOSTS_ANSWER),
        }),
        new("progress", LocKey.VTL_FAQ_SECTION_PROGRESS, new QRXSupportFaqPage[]
        {
            new("3001", LocKey.VTL_FAQ_SAVED_QUESTION, LocKey.VTL_FAQ_SAVED_ANSWER),
            new("3002", LocKey.VTL_FAQ_DIAMONDS_QUESTION, LocKey.VTL_FAQ_DIAMONDS_ANSWER),
            new("3003", LocKey.VTL_FAQ_BALLS_QUESTION, LocKey.VTL_FAQ_BALLS_ANSWER),
        }),
    };

    public static QRXSupportFaqSection? Section(string? id) => Sections.FirstOrDefault(s => s.id == id);

    public static QRXSupportFaqPage? Page(string? publishId)
        => Sections.SelectMany(s => s.pages).FirstOrDefault(p => p.publishId == publishId);
}

using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>
/// One popup as the interface manager knows it (a line of <see cref="VTLPopupRegistry"/>): the name of its show
/// operation as --popup takes it, the name PopupShown reports, the code that registers its templates, the entries
/// of the definitions table it is built from (one per variant where the stage type picks one; the first is the
/// plain one) and, where it needs more than a plain show, its show operation with sample values.
/// </summary>
public sealed class VTLPopupEntry
{
    public VTLPopupEntry(string name, string? analyticsName, Action<EngineRuntime>? template, params string[] definitions)
    {
        Name = name;
        AnalyticsName = analyticsName;
        Template = template;
        Definitions = definitions;
        Listed = definitions.Length > 0;
    }

    /// <summary>The show operation's name without "Show", as the developer option --popup takes it.</summary>
    public string Name { get; }

    /// <summary>The name PopupShown reports; none for a popup that reports none.</summary>
    public string? AnalyticsName { get; }

    /// <summary>Registers the popup's templates with a world's resources (shared by the entries of one template family).</summary>
    public Action<EngineRuntime>? Template { get; }

    /// <summary>The names of its entries in the definitions table (<see cref="OrbalonLazyLoadingDefinitions"/>).</summary>
    public IReadOnlyList<string> Definitions { get; }

    /// <summary>The plain variant's entry of the definitions table; none for an operation that builds no popup of its own.</summary>
    public string? Definition => Definitions.Count > 0 ? Definitions[0] : null;

    /// <summary>The show operation --popup runs; unset, the plain show of the entry (<see cref="VTLUIManager.ShowPopup(VTLPopupEntry)"/>).</summary>
    public Action<VTLUIManager>? Show { get; init; }

    /// <summary>Whether it is one of the built popups the program opens at rest (any line with a definition, unless set).</summary>
    public bool Listed { get; init; }

    /// <summary>What --popup NAME runs for this entry.</summary>
    public Action<VTLUIManager> ShowOperation => Show ?? (ui => ui.ShowPopup(this));

    public override string ToString() => Name;
}

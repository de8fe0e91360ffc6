namespace Vantorel.Tools.Rooms;

/// <summary>
/// Which namespace each folder of the game's project declares: one per subsystem folder (its subfolders take the
/// same one), and <c>Vantorel</c> for the files at the project's root.
/// </summary>
public static class RoomMap
{
    /// <summary>The game's project folder, relative to the repository root.</summary>
    public const string GameRoot = "src/Vantorel/";

    /// <summary>The namespace of the files at the game project's root.</summary>
    public const string RootNamespace = "Vantorel";

    /// <summary>Subsystem folder → namespace.</summary>
    public static readonly IReadOnlyList<(string Folder, string Namespace)> Rooms =
    [
        ("core", "Vantorel.Core"),
        ("ui_toolkit", "Vantorel.UI"),
        ("playfield", "Vantorel.Game.Playfield"),
        ("standard_screens", "Vantorel.Standard"),
        ("game_shell", "Vantorel.Game.Shell"),
        ("powerups", "Vantorel.Game.Powerups"),
        ("progress", "Vantorel.Game.Progress"),
        ("game_screens", "Vantorel.Game.Screens"),
        ("analytics", "Vantorel.Analytics"),
        ("ads", "Vantorel.Ads"),
        ("services", "Vantorel.Services"),
        ("saga_map", "Vantorel.SagaMap"),
        ("goals", "Vantorel.Goals"),
        ("daily_and_leagues", "Vantorel.DailyAndLeagues"),
    ];

    /// <summary>Whether the namespace is one the game's project declares (its root or a room).</summary>
    public static bool IsGameNamespace(string ns) => ns == RootNamespace || Rooms.Any(r => r.Namespace == ns);

    /// <summary>The namespace a file of the game's project must declare (path relative to the repository root,
    /// forward slashes); null for a file outside the game's project or in a folder that has no room.</summary>
    public static string? NamespaceOf(string relativePath)
    {
        if (!relativePath.StartsWith(GameRoot, StringComparison.Ordinal)) return null;
        var rest = relativePath[GameRoot.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0) return RootNamespace;
        var folder = rest[..slash];
        foreach (var (f, ns) in Rooms)
            if (f == folder) return ns;
        return null;
    }
}

using System.Text;
using System.Text.RegularExpressions;
using Vantorel.Core;

namespace Vantorel.Tests;

/// <summary>
/// The layers as a check over the source tree: a file of a lower layer that names a type declared in a higher one
/// is a fault. A name counts where it stands in code (not in a comment or a string).
/// </summary>
public static partial class Layering
{
    /// <summary>One layer of the source tree: a folder of src/ (<see cref="RootFilesOnly"/>: only the files directly in
    /// it) and the layers it is built on (<see cref="Needs"/>, by name; what those need comes with them).</summary>
    public sealed record Layer(string Name, string Folder, string[] Needs, bool RootFilesOnly = false)
    {
        public bool Holds(string path) => path.StartsWith(Folder, StringComparison.Ordinal)
                                          && (!RootFilesOnly || path.IndexOf('/', Folder.Length) < 0);
    }

    /// <summary>Names a layer (<see cref="AnyLayer"/>: every layer) may use although they are declared in a layer it is
    /// not built on, and why.</summary>
    public sealed record Allowance(string From, string To, string[] Types, string Why);

    public const string AnyLayer = "*";

    /// <summary>One rule: files of <see cref="From"/> must not name types declared in any of <see cref="Forbidden"/>
    /// (except the <see cref="Allowed"/> names).</summary>
    public sealed record Rule(Layer From, Layer[] Forbidden, string[] Allowed);

    /// <summary>A named type of a higher layer, used by a file of a lower one.</summary>
    public sealed record Violation(string File, int Line, string Type, string DeclaredIn)
    {
        public override string ToString() => $"{File}:{Line} names {Type} (declared in {DeclaredIn})";
    }

    /// <summary>Every folder of src/ in the order of building: the engine knows nothing of the game, nor does the
    /// services server (a program of its own the game talks to over the network), the platform stand-ins know only
    /// the engine, each subsystem of the game what it is built on, the game's composition (the files
    /// at its root) every subsystem, the desktop program everything.</summary>
    public static readonly Layer[] Layers =
    {
        new("engine", "src/Vantorel.Engine/", []),
        new("services_server", "src/Vantorel.Services.Server/", []),
        new("platform", "src/Vantorel.Platform/", ["engine"]),
        new("core", "src/Vantorel/core/", ["engine", "platform"]),
        new("ui_toolkit", "src/Vantorel/ui_toolkit/", ["core"]),
        new("playfield", "src/Vantorel/playfield/", ["core", "ui_toolkit"]),
        new("standard_screens", "src/Vantorel/standard_screens/", ["core", "ui_toolkit"]),
        new("game_shell", "src/Vantorel/game_shell/", ["core", "ui_toolkit", "playfield", "standard_screens"]),
        new("powerups", "src/Vantorel/powerups/", ["playfield", "game_shell"]),
        new("progress", "src/Vantorel/progress/", ["playfield", "game_shell", "powerups"]),
        new("game_screens", "src/Vantorel/game_screens/", ["standard_screens", "game_shell", "progress"]),
        new("analytics", "src/Vantorel/analytics/", ["core", "game_shell"]),
        new("ads", "src/Vantorel/ads/", ["core", "ui_toolkit", "analytics"]),
        new("services", "src/Vantorel/services/", ["core", "ui_toolkit", "analytics"]),
        new("saga_map", "src/Vantorel/saga_map/", ["standard_screens", "services"]),
        new("goals", "src/Vantorel/goals/", ["standard_screens", "saga_map"]),
        new("daily_and_leagues", "src/Vantorel/daily_and_leagues/", ["standard_screens", "services"]),
        new("composition", "src/Vantorel/", ["game_screens", "ads", "services", "saga_map", "goals", "daily_and_leagues"],
            RootFilesOnly: true),
        new("desktop", "src/Vantorel.Desktop/", ["composition", "services_server"]),
    };

    /// <summary>The names lower layers use of higher ones, each with its reason. The three cross-cutting ones first:
    /// what every layer reaches the same way.</summary>
    public static readonly Allowance[] Allowances =
    {
        new(AnyLayer, "services", ["LocKey", "LocText", "LocString", "LocalizeText", "QRXLocalization", "QRXLocalizationSeam", "StringModification"],
            "every layer shows texts: the text keys, the localised label and the tables are the localisation's, which the design places among the connected services"),
        new(AnyLayer, "analytics", ["QRXAnalyticsManager", "QRXIAnalyticsEvent", "VTLAnalyticEvents", "QRXABTestManager", "QRXABTest"],
            "each subsystem reports its own events to the analytics manager and reads its A/B buckets; the first update sets the A/B tests up among the framework layers"),
        new(AnyLayer, "ads", ["QRXAdParamsProvider", "QRXAdManager", "QRXRewardedAdEventParams"],
            "the ad parameters reach every subsystem that reads them, and rewarded videos are shown where their reward is offered"),
        new("core", "ui_toolkit", ["QRXTimerManager", "QRXTweenManager", "QRXUIManager", "QRXTimerBase", "QRXIntervalTimer", "QRXCountdownTimer",
                "QRXAudioSourceVolumeTweener", "TweenEasing", "QRXCoordinatesUtil"],
            "the first update starts the timer, tween and interface managers among the framework layers; the music fades and the asset releases run on the toolkit's tweens and timers"),
        new("core", "standard_screens", ["HNZStandardAppManager"],
            "the boot loading screen asks the standard application manager for the start-up sign-in, the wait for the ad parameters and the tracking prompt"),
        new("playfield", "game_shell", ["VTLScreenBase", "OrbalonScreenLayoutValues", "IGameplayScreen", "VTLGameLogic"],
            "the gameplay screen derives from the game's screen base (and takes its layout values), is marked as the gameplay screen, and a stage's start parameters carry the game logic's start point"),
        new("playfield", "powerups", ["ActivateableLaser", "CollectableExtraBalls", "DiamondEntity", "DiamondProp", "PropSupport"],
            "the stage data names its props and special balls and the volley resolves them"),
        new("standard_screens", "playfield", ["PlayfieldRandom"],
            "the progression particles draw from the one seeded random source, so that a seeded run stays the same"),
        new("game_shell", "game_screens", ["VTLTheme", "VTLTextStyle", "VTLButtonStyle", "VTLGlyphs", "VTLUIManager", "VTLGameScreenHeaderController",
                "DiamondDisplay", "XPDisplay", "IRewardDisplays", "BrickSplinePath", "SavedProgressNotice"],
            "the chapter- and stage-select screens (the progress subsystem's, built with the shell's screen controller) are drawn in the game's theme with the game screens' widgets"),
        new("game_shell", "powerups", ["PowerUpManager", "PropSupport", "VTLPowerupConfiguration"],
            "the game logic pays rewarded videos in power-ups and extra balls and deals the stage's props"),
        new("game_shell", "progress", ["VTLProgressionManager", "VTLPlayerProgress", "VTLStageProgressData", "StageResults", "BrickDiamondWallet",
                "DiamondRewardSource", "BonusRewardSource", "BallCollectionEntrySO", "VTLBallManager", "LevelUpRewardsConfig", "DailyBonusManager",
                "VTLRewardedAdEventParams"],
            "the game logic records every stage into the player's progress and pays rewards (rewarded videos' among them) into it; the shell's scene builder makes the progress managers"),
        new("game_shell", "services", ["QRXLocalSupportDesk", "QRXLinkManager", "QRXHelpshiftConfig", "QRXCustomerServiceManager", "QRXICustomerServiceEventHandler", "QRXISupportDesk"],
            "the game's customer-service manager derives from the connected services' one, and the game's application manager starts support and the link manager in the first update's order"),
        new("game_shell", "ads", ["VTLRewardedAdEventHandler"],
            "the game's application manager starts the ad manager with the game's rewarded-video handler (the first update's order)"),
        new("game_shell", "analytics", ["IDailyBonusDays", "IBallSkinInfo"], "the shell fills the analytics' seams of the daily-bonus days and the ball skins"),
        new("progress", "analytics", ["IDailyBonusDays", "IBallSkinInfo"], "the progress managers fill the analytics' seams of the daily-bonus days and the ball skins"),
        new("game_screens", "ads", ["DesktopRewardedVideoOverlay"], "the built-in player's hand answers the desktop's rewarded-video overlay"),
        new("game_screens", "services", ["HNZCrossPromoTrayController"],
            "the interface manager makes the tray of the maker's other apps at its first update, folds it away, steps it and asks it for its place and its touches"),
        new("powerups", "progress", ["BonusReward", "BonusBoosterReward", "BonusMultipleReward", "BonusPowerupReward", "DiamondRewardSource",
                "VTLIBoostRewardReceiver", "VTLIPowerupRewardReceiver", "VTLProgressionManager", "VTLRewardedAdEventParams"],
            "boosts and power-ups unlock and are granted as level-up rewards, and a power-up bought with a video names that video's reward"),
        new("powerups", "analytics", ["IPowerupStock", "IUnlimitedBoostWindows"],
            "the power-up and boost managers fill the analytics' seams of the power-up stock and the unlimited-boost windows"),
        new("analytics", "progress", ["BonusRewardSource", "VTLProgressionManager"],
            "the events carry the player's level and the source of a reward"),
        new("analytics", "ads", ["QRXAdAnalyticEvents"], "the analytics manager forwards the ad events of the ad manager"),
        new("game_screens", "composition", ["VantorelGame"], "the developer popup opener installs the game into its own world"),
    };

    /// <summary>The layer a file belongs to (null for none).</summary>
    public static Layer? LayerOf(string path, IEnumerable<Layer> layers) =>
        layers.Where(l => l.Holds(path)).OrderByDescending(l => l.Folder.Length).FirstOrDefault();

    /// <summary>The layers a layer is built on, directly or through others.</summary>
    public static HashSet<string> Below(Layer layer, IReadOnlyList<Layer> layers)
    {
        var below = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>(layer.Needs);
        while (todo.Count > 0)
        {
            var name = todo.Pop();
            if (!below.Add(name)) continue;
            foreach (var n in layers.Single(l => l.Name == name).Needs) todo.Push(n);
        }
        return below;
    }

    /// <summary>The rules of the layers: each may name only its own layer's and those it is built on.</summary>
    public static Rule[] RulesOf(IReadOnlyList<Layer> layers, IEnumerable<Allowance> allowances) => layers
        .Select(l => new Rule(l, layers.Where(o => o != l && !Below(l, layers).Contains(o.Name)).ToArray(),
            allowances.Where(a => a.From == l.Name || a.From == AnyLayer).SelectMany(a => a.Types).ToArray()))
        .ToArray();

    /// <summary>The rules of this system.</summary>
    public static readonly Rule[] Rules = RulesOf(Layers, Allowances);

    /// <summary>A top-level type declaration (sources use file-scoped namespaces, so these start the line).</summary>
    [GeneratedRegex(@"^(?:(?:public|internal|sealed|abstract|static|partial|readonly|file|ref|unsafe)\s+)*(?:class|interface|struct|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?, ]+?)\s+([A-Za-z_]\w*)", RegexOptions.Multiline)]
    private static partial Regex DeclarationPattern();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex IdentifierPattern();

    /// <summary>The violations of the rules among the files (repository-relative path with '/' → text).</summary>
    public static List<Violation> Check(IReadOnlyDictionary<string, string> files, IEnumerable<Rule> rules)
    {
        var code = files.ToDictionary(f => f.Key, f => StripCommentsAndStrings(f.Value));
        var declaredBy = new Dictionary<string, List<string>>(StringComparer.Ordinal); // type → files
        var namespaceOf = code.ToDictionary(f => f.Key, f => NamespacePattern().Match(f.Value) is { Success: true } n ? n.Groups[1].Value : "");
        foreach (var (path, text) in code)
            foreach (Match m in DeclarationPattern().Matches(text))
            {
                if (!declaredBy.TryGetValue(m.Groups[1].Value, out var list)) declaredBy[m.Groups[1].Value] = list = new();
                list.Add(path);
            }

        var found = new List<Violation>();
        var layers = rules.Select(r => r.From).ToArray();
        foreach (var rule in rules)
        {
            foreach (var (path, text) in code.Where(f => LayerOf(f.Key, layers) == rule.From).OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var own = namespaceOf[path];
                var imported = UsingPattern().Matches(text).Select(u => u.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
                foreach (Match m in IdentifierPattern().Matches(text))
                {
                    string name = m.Value;
                    if (rule.Allowed.Contains(name) || !declaredBy.TryGetValue(name, out var where)) continue;
                    // The name can only be a type this file sees: one of its own namespace or an enclosing one, of a
                    // namespace it imports, or one it names with its namespace.
                    // After a dot it is a member (an enumeration's value, a nested type), unless the dot ends its namespace.
                    bool member = m.Index > 0 && text[m.Index - 1] == '.';
                    var seen = where.Where(w => member ? Qualified(text, m.Index, namespaceOf[w]) : Sees(own, imported, text, m.Index, namespaceOf[w])).ToList();
                    if (seen.Count == 0) continue;
                    // A name also declared in the file's own layer (or anywhere outside the forbidden layers) is that one.
                    if (seen.Any(w => LayerOf(w, layers) is not { } l || !rule.Forbidden.Contains(l))) continue;
                    int line = 1 + text.AsSpan(0, m.Index).Count('\n');
                    found.Add(new Violation(path, line, name, seen[0]));
                }
            }
        }
        return found;
    }

    private static bool Sees(string own, HashSet<string> imported, string text, int at, string declaring) =>
        declaring.Length == 0 || own == declaring || own.StartsWith(declaring + ".", StringComparison.Ordinal)
        || imported.Contains(declaring) || Qualified(text, at, declaring);

    private static bool Qualified(string text, int at, string declaring) =>
        declaring.Length > 0 && at >= declaring.Length + 1
        && text.AsSpan(at - declaring.Length - 1, declaring.Length + 1).SequenceEqual(declaring + ".");

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    [GeneratedRegex(@"\busing\s+([\w.]+)\s*;")]
    private static partial Regex UsingPattern();

    /// <summary>The text with comments and string and character literals blanked (line breaks kept).</summary>
    public static string StripCommentsAndStrings(string s)
    {
        var b = new StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            char next = i + 1 < s.Length ? s[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < s.Length && s[i] != '\n') { b.Append(' '); i++; }
            }
            else if (c == '/' && next == '*')
            {
                b.Append("  "); i += 2;
                while (i < s.Length && !(s[i] == '*' && i + 1 < s.Length && s[i + 1] == '/')) { b.Append(s[i] == '\n' ? '\n' : ' '); i++; }
                if (i < s.Length) { b.Append("  "); i += 2; }
            }
            else if (c == '"' || c == '\'' || (c == '@' && next == '"') || (c == '$' && (next == '"' || next == '@')))
            {
                bool verbatim = c == '@' || (c == '$' && next == '@') || (c == '$' && i + 2 < s.Length && s[i + 2] == '@');
                while (i < s.Length && s[i] != '"' && s[i] != '\'') { b.Append(' '); i++; }
                char quote = s[i];
                b.Append(' '); i++;
                while (i < s.Length)
                {
                    if (!verbatim && s[i] == '\\' && i + 1 < s.Length) { b.Append("  "); i += 2; continue; }
                    if (s[i] == quote)
                    {
                        if (verbatim && i + 1 < s.Length && s[i + 1] == quote) { b.Append("  "); i += 2; continue; }
                        b.Append(' '); i++;
                        break;
                    }
                    b.Append(s[i] == '\n' ? '\n' : ' ');
                    i++;
                }
            }
            else { b.Append(c); i++; }
        }
        return b.ToString();
    }

    /// <summary>Every C# source of src/, by repository-relative path.</summary>
    /// <summary>The repository's root folder (the one holding Vantorel.slnx), found above the tests' folder.</summary>
    public static DirectoryInfo RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vantorel.slnx"))) root = root.Parent;
        return root ?? throw new InvalidOperationException("The repository root (Vantorel.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static Dictionary<string, string> SourceTree()
    {
        var root = RepositoryRoot();
        var src = Path.Combine(root.FullName, "src");
        return Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root.FullName, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal))
            .ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root.FullName, f)));
    }
}

public sealed class LayeringTests
{
    [Fact]
    public void TheSourceTree_KeepsItsLayers()
    {
        var tree = Layering.SourceTree();
        Assert.Contains(tree.Keys, k => k.StartsWith("src/Vantorel/core/", StringComparison.Ordinal));
        var violations = Layering.Check(tree, Layering.Rules);
        Assert.True(violations.Count == 0, "Layering faults:\n" + string.Join("\n", violations));
    }

    /// <summary>An allowed name nobody uses any more (or that no longer lives where the entry says) is taken off the
    /// list, so the list only shrinks with the code.</summary>
    [Fact]
    public void EveryAllowance_IsStillNeeded()
    {
        var tree = Layering.SourceTree();
        var uses = Layering.Check(tree, Layering.RulesOf(Layering.Layers, []));
        string? LayerName(string path) => Layering.LayerOf(path, Layering.Layers)?.Name;
        var stale = Layering.Allowances
            .SelectMany(a => a.Types.Select(t => (a, t)))
            .Where(x => !uses.Any(u => u.Type == x.t && LayerName(u.DeclaredIn) == x.a.To
                                       && (x.a.From == Layering.AnyLayer || LayerName(u.File) == x.a.From)))
            .Select(x => $"{x.a.From} -> {x.a.To}: {x.t}")
            .ToList();
        Assert.True(stale.Count == 0, "Allowances no longer needed:\n" + string.Join("\n", stale));
    }

    /// <summary>A small tree with a deliberately planted reference: the check names it, and only it.</summary>
    [Fact]
    public void APlantedReference_IsFound_WhileCommentsStringsOwnNamesAndUnseenNamesAreNot()
    {
        var tree = new Dictionary<string, string>
        {
            ["src/Vantorel/game_shell/Shell.cs"] = "namespace Vantorel.Game.Shell;\npublic class ShellLogic { }\npublic interface IShared { }\npublic enum StageStartPoint { A }",
            ["src/Vantorel/playfield/Field.cs"] = "namespace Vantorel.Game.Playfield;\npublic class FieldThing { }",
            ["src/Vantorel/core/Shared.cs"] = "namespace Vantorel.Core;\npublic interface IShared { }",
            ["src/Vantorel/core/Planted.cs"] = string.Join("\n",
                "using Vantorel.Game.Shell; using Vantorel.Game.Playfield;",
                "namespace Vantorel.Core;",
                "// ShellLogic in a comment is no reference",
                "/* nor FieldThing here */",
                "public class Planted",
                "{",
                "    private string s = \"ShellLogic\" + @\"FieldThing \"\" quoted\" + $\"{1} ShellLogic\";",
                "    private IShared? shared; // declared in core too: the core one",
                "    private ShellLogic? planted;",
                "    private char c = '\\'';",
                "    private FieldThing? second;",
                "}"),
            ["src/Vantorel.Engine/Engine.cs"] = "namespace Vantorel.Engine;\npublic class EngineThing { private Vantorel.Game.Playfield.FieldThing? bad; }",
            // A member that shares a higher layer's type name, in a file that does not import that layer, is no reference.
            ["src/Vantorel/core/Unseen.cs"] = "namespace Vantorel.Core;\npublic enum Kind { ShellLogic, FieldThing }",
            ["src/Vantorel/playfield/UsesShell.cs"] = "using Vantorel.Game.Shell;\nnamespace Vantorel.Game.Playfield;\npublic class P { StageStartPoint allowed; ShellLogic notAllowed; }",
        };

        var rules = Layering.RulesOf(Layering.Layers, [new("playfield", "game_shell", ["StageStartPoint"], "the fixture's allowance")]);
        var violations = Layering.Check(tree, rules);

        Assert.Equal(new[]
        {
            "src/Vantorel.Engine/Engine.cs:2 names FieldThing (declared in src/Vantorel/playfield/Field.cs)",
            "src/Vantorel/core/Planted.cs:9 names ShellLogic (declared in src/Vantorel/game_shell/Shell.cs)",
            "src/Vantorel/core/Planted.cs:11 names FieldThing (declared in src/Vantorel/playfield/Field.cs)",
            "src/Vantorel/playfield/UsesShell.cs:3 names ShellLogic (declared in src/Vantorel/game_shell/Shell.cs)",
        }, violations.Select(v => v.ToString()));
    }

    /// <summary>Every layer names a type of a layer it is built on and one of a layer it is not: the second is found,
    /// in every layer that has a layer it must not name.</summary>
    [Fact]
    public void ABackwardReference_IsFound_InEveryLayer()
    {
        var layers = Layering.Layers;
        static string FileOf(Layering.Layer l) => l.Folder + "Planted.cs";
        static string TypeOf(Layering.Layer l) => "Planted_" + l.Name;
        var tree = new Dictionary<string, string>();
        var expected = new List<string>();
        foreach (var layer in layers)
        {
            var below = Layering.Below(layer, layers);
            var allowed = layers.FirstOrDefault(o => below.Contains(o.Name));
            var forbidden = layers.FirstOrDefault(o => o != layer && !below.Contains(o.Name));
            var fields = (allowed is null ? "" : $"{TypeOf(allowed)}? below; ") + (forbidden is null ? "" : $"{TypeOf(forbidden)}? above; ");
            tree[FileOf(layer)] = $"namespace N;\npublic class {TypeOf(layer)} {{ {fields}}}";
            if (forbidden is not null)
                expected.Add($"{FileOf(layer)}:2 names {TypeOf(forbidden)} (declared in {FileOf(forbidden)})");
        }

        var violations = Layering.Check(tree, Layering.RulesOf(layers, []));

        Assert.Equal(expected.Order(StringComparer.Ordinal), violations.Select(v => v.ToString()).Order(StringComparer.Ordinal));
        Assert.Equal(layers.Length - 1, expected.Count); // only the desktop program may name every other layer
    }
}

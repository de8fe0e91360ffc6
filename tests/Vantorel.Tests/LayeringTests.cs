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
    /// <summary>One rule: files under <see cref="From"/> must not name types declared under any of <see cref="Forbidden"/>.</summary>
    public sealed record Rule(string From, string[] Forbidden, string[] Allowed);

    /// <summary>A named type of a higher layer, used by a file of a lower one.</summary>
    public sealed record Violation(string File, int Line, string Type, string DeclaredIn)
    {
        public override string ToString() => $"{File}:{Line} names {Type} (declared in {DeclaredIn})";
    }

    /// <summary>The rules of this system. The allowed names are those the system's own design has the lower layer name.</summary>
    public static readonly Rule[] Rules =
    {
        // The engine knows nothing of the game.
        new("src/Vantorel.Engine/", new[] { "src/Vantorel/" }, Array.Empty<string>()),
        new("src/Vantorel/core/", new[] { "src/Vantorel/game_shell/", "src/Vantorel/playfield/", "src/Vantorel/game_screens/" }, Array.Empty<string>()),
        new("src/Vantorel/ui_toolkit/", new[] { "src/Vantorel/game_shell/", "src/Vantorel/playfield/", "src/Vantorel/game_screens/" }, Array.Empty<string>()),
        // The play field never extends or calls the game shell, except where the system's design has it: the gameplay
        // screen derives from the game's screen base (and takes its layout values), is marked as the gameplay
        // screen, and a stage's start parameters carry the game logic's start point.
        new("src/Vantorel/playfield/", new[] { "src/Vantorel/game_shell/", "src/Vantorel/game_screens/" },
            new[] { "VTLScreenBase", "OrbalonScreenLayoutValues", "IGameplayScreen", "VTLGameLogic", "StageStartPoint" }),
    };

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
        foreach (var (path, text) in code)
            foreach (Match m in DeclarationPattern().Matches(text))
            {
                if (!declaredBy.TryGetValue(m.Groups[1].Value, out var list)) declaredBy[m.Groups[1].Value] = list = new();
                list.Add(path);
            }

        var found = new List<Violation>();
        foreach (var rule in rules)
        {
            foreach (var (path, text) in code.Where(f => f.Key.StartsWith(rule.From, StringComparison.Ordinal)).OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                foreach (Match m in IdentifierPattern().Matches(text))
                {
                    string name = m.Value;
                    if (rule.Allowed.Contains(name) || !declaredBy.TryGetValue(name, out var where)) continue;
                    // A name also declared in the file's own layer (or anywhere outside the forbidden folders) is that one.
                    if (where.Any(w => !rule.Forbidden.Any(f => w.StartsWith(f, StringComparison.Ordinal)))) continue;
                    int line = 1 + text.AsSpan(0, m.Index).Count('\n');
                    found.Add(new Violation(path, line, name, where[0]));
                }
            }
        }
        return found;
    }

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
    public static Dictionary<string, string> SourceTree()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vantorel.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("The repository root (Vantorel.slnx) was not found above " + AppContext.BaseDirectory);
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

    /// <summary>A small tree with a deliberately planted reference: the check names it, and only it.</summary>
    [Fact]
    public void APlantedReference_IsFound_WhileCommentsStringsAndOwnNamesAreNot()
    {
        var tree = new Dictionary<string, string>
        {
            ["src/Vantorel/game_shell/Shell.cs"] = "namespace Vantorel;\npublic class ShellLogic { }\npublic interface IShared { }\npublic enum StageStartPoint { A }",
            ["src/Vantorel/playfield/Field.cs"] = "namespace Vantorel;\npublic class FieldThing { }",
            ["src/Vantorel/core/Shared.cs"] = "namespace Vantorel;\npublic interface IShared { }",
            ["src/Vantorel/core/Planted.cs"] = string.Join("\n",
                "namespace Vantorel;",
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
            ["src/Vantorel.Engine/Engine.cs"] = "namespace Vantorel.Engine;\npublic class EngineThing { private FieldThing? bad; }",
            ["src/Vantorel/playfield/UsesShell.cs"] = "namespace Vantorel;\npublic class P { StageStartPoint allowed; ShellLogic notAllowed; }",
        };

        var violations = Layering.Check(tree, Layering.Rules);

        Assert.Equal(new[]
        {
            "src/Vantorel.Engine/Engine.cs:2 names FieldThing (declared in src/Vantorel/playfield/Field.cs)",
            "src/Vantorel/core/Planted.cs:8 names ShellLogic (declared in src/Vantorel/game_shell/Shell.cs)",
            "src/Vantorel/core/Planted.cs:10 names FieldThing (declared in src/Vantorel/playfield/Field.cs)",
            "src/Vantorel/playfield/UsesShell.cs:2 names ShellLogic (declared in src/Vantorel/game_shell/Shell.cs)",
        }, violations.Select(v => v.ToString()));
    }
}

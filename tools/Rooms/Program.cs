using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vantorel.Tools.Rooms;

/// <summary>
/// Keeps the game's files in the namespaces of their folders (<see cref="RoomMap"/>).
///
///     dotnet run --project tools/Rooms -- convert   every file of src/Vantorel declares its folder's namespace,
///                                                   then as fix
///     dotnet run --project tools/Rooms -- fix       every file under src/, tests/, tools/ and bench/ that sees the
///                                                   game gets the using lines it lacks, loses those of rooms it no
///                                                   longer uses, and names moved types by their new namespace
///     dotnet run --project tools/Rooms -- check     lists the files whose namespace is not their folder's (exit 1)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = SourceTree.FindRoot(Directory.GetCurrentDirectory());
        if (root is null)
        {
            Console.Error.WriteLine("Run from inside the repository (no Vantorel.slnx found above the current folder).");
            return 2;
        }
        switch (args.FirstOrDefault())
        {
            case "convert":
                Console.WriteLine($"{Convert(new SourceTree(root))} files moved into their folder's namespace.");
                Console.WriteLine($"{Fix(new SourceTree(root))} files had their using lines put right.");
                return 0;
            case "fix":
                Console.WriteLine($"{Fix(new SourceTree(root))} files had their using lines put right.");
                return 0;
            case "check":
                var kept = new List<string>();
                var wrong = Check(new SourceTree(root), kept);
                foreach (var line in kept) Console.WriteLine("kept: " + line);
                foreach (var line in wrong) Console.WriteLine(line);
                Console.WriteLine(wrong.Count == 0 ? "Every file declares its folder's namespace." : $"{wrong.Count} files do not.");
                return wrong.Count == 0 ? 0 : 1;
            default:
                Console.Error.WriteLine("usage: Rooms convert | fix | check");
                return 2;
        }
    }

    /// <summary>Sets the namespace of every file of the game's project to its target; the number of files changed.</summary>
    public static int Convert(SourceTree tree)
    {
        int changed = 0;
        var targets = Targets(tree);
        foreach (var file in tree.GameFiles)
        {
            if (!targets.TryGetValue(file, out var target)) continue;
            var unit = file.Parse();
            var text = file.Text;
            foreach (var ns in unit.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>()
                         .Where(n => RoomMap.IsGameNamespace(n.Name.ToString()) && n.Name.ToString() != target.Namespace)
                         .OrderByDescending(n => n.Name.SpanStart))
                text = text[..ns.Name.SpanStart] + target.Namespace + text[ns.Name.Span.End..];
            if (text == file.Text) continue;
            File.WriteAllText(file.FullPath, text);
            changed++;
        }
        return changed;
    }

    /// <summary>The namespace each file of the game's project must declare: its folder's, except a file that holds
    /// a part of a partial type whose parts lie in several rooms, which takes the room of the part that names the
    /// type's base (the owner's; the reason says so).</summary>
    public static Dictionary<SourceFile, (string Namespace, string? Reason)> Targets(SourceTree tree)
    {
        var targets = new Dictionary<SourceFile, (string, string?)>();
        var parts = new Dictionary<string, List<(SourceFile File, string Room, bool Owner)>>(StringComparer.Ordinal);
        foreach (var file in tree.GameFiles)
        {
            if (RoomMap.NamespaceOf(file.RelativePath) is not { } room) continue;
            targets[file] = (room, null);
            foreach (var type in file.Parse().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>()
                         .SelectMany(n => n.Members).OfType<TypeDeclarationSyntax>()
                         .Where(t => t.Modifiers.Any(SyntaxKind.PartialKeyword)))
            {
                var name = type.Identifier.ValueText;
                if (!parts.TryGetValue(name, out var list)) parts[name] = list = [];
                list.Add((file, room, type.BaseList is not null));
            }
        }
        foreach (var (name, list) in parts.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (list.Select(p => p.Room).Distinct().Count() < 2) continue;
            var owner = list.FirstOrDefault(p => p.Owner).Room
                        ?? RoomMap.Rooms.First(r => list.Any(p => p.Room == r.Namespace)).Namespace;
            foreach (var part in list.Where(p => p.Room != owner))
                targets[part.File] = (owner, $"holds a part of {name}, whose owner is in {owner}");
        }
        return targets;
    }

    /// <summary>Adds the missing using lines everywhere the game is seen; the number of files changed.</summary>
    public static int Fix(SourceTree tree)
    {
        var index = new NameIndex(tree.GameFiles);
        var globals = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        foreach (var group in tree.Files.Where(f => f.Project is not null).GroupBy(f => f.Project!))
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in group)
            foreach (var u in file.Parse().Usings)
                if (!u.GlobalKeyword.IsKind(SyntaxKind.None) && u.Alias is null && u.Name is { } n) set.Add(n.ToString());
            globals[group.Key] = set;
        }
        var fixer = new UsingFixer(index, globals);
        int changed = 0;
        foreach (var file in tree.Files.Where(tree.SeesGame))
        {
            var text = fixer.Fix(file);
            if (text == file.Text) continue;
            File.WriteAllText(file.FullPath, text);
            file.Text = text;
            changed++;
        }
        return changed;
    }

    /// <summary>The files of the game's project whose namespace is not their target, one line each, and the files
    /// kept in another room's namespace (with the reason, not counted as wrong).</summary>
    public static IReadOnlyList<string> Check(SourceTree tree, List<string>? kept = null)
    {
        var wrong = new List<string>();
        var targets = Targets(tree);
        foreach (var file in tree.GameFiles)
        {
            var unit = file.Parse();
            var declared = unit.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>()
                .Select(n => n.Name.ToString()).ToArray();
            if (declared.Length == 0 && unit.Members.Count == 0) continue; // using lines only
            if (!targets.TryGetValue(file, out var target))
                wrong.Add($"{file.RelativePath}: its folder has no namespace in the map");
            else if (declared.Length == 0)
                wrong.Add($"{file.RelativePath}: declares no namespace, should be {target.Namespace}");
            else if (declared.Any(d => d != target.Namespace))
                wrong.Add($"{file.RelativePath}: declares {string.Join(", ", declared.Distinct())}, should be {target.Namespace}");
            else if (target.Reason is { } reason)
                kept?.Add($"{file.RelativePath}: {reason}");
        }
        return wrong;
    }
}

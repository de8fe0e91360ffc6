using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vantorel.Tools.Rooms;

/// <summary>One C# file of the repository: its path, its project, its text parsed as the debug and the release build
/// see it (code under <c>#if DEBUG</c> and under <c>#if !DEBUG</c> both count).</summary>
public sealed class SourceFile
{
    public required string FullPath { get; init; }
    /// <summary>Relative to the repository root, forward slashes.</summary>
    public required string RelativePath { get; init; }
    /// <summary>The project file the source belongs to (null when none is found above it).</summary>
    public required string? Project { get; init; }
    public required string Text { get; set; }

    private static readonly CSharpParseOptions Debug =
        new(LanguageVersion.Preview, DocumentationMode.Parse, preprocessorSymbols: ["DEBUG", "TRACE"]);
    private static readonly CSharpParseOptions Release =
        new(LanguageVersion.Preview, DocumentationMode.Parse, preprocessorSymbols: ["TRACE"]);

    /// <summary>The text parsed as the debug build sees it, and as the release build does.</summary>
    public IEnumerable<CompilationUnitSyntax> Parses()
    {
        yield return (CompilationUnitSyntax)CSharpSyntaxTree.ParseText(Text, Debug).GetRoot();
        yield return (CompilationUnitSyntax)CSharpSyntaxTree.ParseText(Text, Release).GetRoot();
    }

    public CompilationUnitSyntax Parse() => (CompilationUnitSyntax)CSharpSyntaxTree.ParseText(Text, Debug).GetRoot();
}

/// <summary>The repository's C# sources (src/, tests/, tools/, bench/) and which projects see the game's.</summary>
public sealed class SourceTree
{
    public string Root { get; }
    public IReadOnlyList<SourceFile> Files { get; }
    private readonly HashSet<string> seeGame = new(StringComparer.Ordinal);

    public SourceTree(string root)
    {
        Root = root;
        var files = new List<SourceFile>();
        foreach (var top in new[] { "src", "tests", "tools", "bench" })
        {
            var dir = Path.Combine(root, top);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (rel.Split('/').Any(p => p is "bin" or "obj")) continue;
                files.Add(new SourceFile
                {
                    FullPath = path, RelativePath = rel, Project = ProjectOf(path), Text = File.ReadAllText(path),
                });
            }
        }
        files.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        Files = files;
        var game = Path.GetFullPath(Path.Combine(root, RoomMap.GameRoot, "Vantorel.csproj"));
        foreach (var project in files.Select(f => f.Project).OfType<string>().Distinct())
            if (Reaches(project, game, [])) seeGame.Add(project);
    }

    /// <summary>Files of the game's own project.</summary>
    public IEnumerable<SourceFile> GameFiles =>
        Files.Where(f => f.RelativePath.StartsWith(RoomMap.GameRoot, StringComparison.Ordinal));

    /// <summary>Whether the file's project is the game's or references it (directly or through another project).</summary>
    public bool SeesGame(SourceFile f) => f.Project is { } p && seeGame.Contains(p);

    public static string? FindRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantorel.slnx"))) return d.FullName;
        return null;
    }

    private static string? ProjectOf(string path)
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(path)!); d is not null; d = d.Parent)
        {
            var project = d.EnumerateFiles("*.csproj").FirstOrDefault();
            if (project is not null) return project.FullName;
            if (File.Exists(Path.Combine(d.FullName, "Vantorel.slnx"))) return null;
        }
        return null;
    }

    private static bool Reaches(string project, string target, HashSet<string> seen)
    {
        if (string.Equals(project, target, StringComparison.Ordinal)) return true;
        if (!seen.Add(project) || !File.Exists(project)) return false;
        var dir = Path.GetDirectoryName(project)!;
        XDocument document;
        try { document = XDocument.Load(project); }
        catch (System.Xml.XmlException e)
        {
            Console.Error.WriteLine($"{project}: not readable as a project ({e.Message}); its references are not followed.");
            return false;
        }
        foreach (var reference in document.Descendants("ProjectReference"))
        {
            if (reference.Attribute("Include")?.Value is not { } include) continue;
            var next = Path.GetFullPath(Path.Combine(dir, include.Replace('\\', '/')));
            if (Reaches(next, target, seen)) return true;
        }
        return false;
    }
}

/// <summary>The names each namespace of the game's project declares: top-level types and extension methods.</summary>
public sealed class NameIndex
{
    private readonly Dictionary<string, HashSet<string>> types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> extensions = new(StringComparer.Ordinal);

    public NameIndex(IEnumerable<SourceFile> gameFiles)
    {
        foreach (var file in gameFiles)
        foreach (var unit in file.Parses())
        foreach (var ns in unit.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
        {
            var name = ns.Name.ToString();
            foreach (var member in ns.Members)
            {
                switch (member)
                {
                    case BaseTypeDeclarationSyntax t:
                        Add(types, t.Identifier.ValueText, name);
                        if (t is ClassDeclarationSyntax c && c.Modifiers.Any(SyntaxKind.StaticKeyword))
                            foreach (var m in c.Members.OfType<MethodDeclarationSyntax>())
                                if (m.ParameterList.Parameters.FirstOrDefault()?.Modifiers.Any(SyntaxKind.ThisKeyword) == true)
                                    Add(extensions, m.Identifier.ValueText, name);
                        break;
                    case DelegateDeclarationSyntax d:
                        Add(types, d.Identifier.ValueText, name);
                        break;
                }
            }
        }
    }

    private static void Add(Dictionary<string, HashSet<string>> map, string key, string ns)
    {
        if (!map.TryGetValue(key, out var set)) map[key] = set = new HashSet<string>(StringComparer.Ordinal);
        set.Add(ns);
    }

    /// <summary>The namespaces that declare a top-level type of the name.</summary>
    public IReadOnlyCollection<string> TypeNamespaces(string name) =>
        types.TryGetValue(name, out var s) ? s : (IReadOnlyCollection<string>)[];

    /// <summary>The namespaces that declare an extension method of the name.</summary>
    public IReadOnlyCollection<string> ExtensionNamespaces(string name) =>
        extensions.TryGetValue(name, out var s) ? s : (IReadOnlyCollection<string>)[];

    /// <summary>Every type name with the namespaces that declare it.</summary>
    public IEnumerable<KeyValuePair<string, HashSet<string>>> Types => types;
}

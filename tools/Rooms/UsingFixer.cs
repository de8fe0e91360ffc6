using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vantorel.Tools.Rooms;

/// <summary>
/// Adds to a file the <c>using</c> lines of the game's namespaces whose names it uses (in code and in documentation
/// references, not in comments or strings) and cannot see from its own namespace, and writes qualified names
/// <c>Vantorel.X</c> of a type that moved into a room as <c>Vantorel.Room.X</c>.
/// </summary>
public sealed class UsingFixer(NameIndex index, IReadOnlyDictionary<string, IReadOnlySet<string>> projectGlobalUsings)
{
    /// <summary>The file's text with the lines added (the same text when nothing is missing).</summary>
    public string Fix(SourceFile file)
    {
        var needed = new SortedSet<string>(StringComparer.Ordinal);
        var edits = new SortedDictionary<int, (int Length, string Text)>();
        var visible = new HashSet<string>(StringComparer.Ordinal);
        if (file.Project is { } p && projectGlobalUsings.TryGetValue(p, out var globals)) visible.UnionWith(globals);

        foreach (var unit in file.Parses())
        {
            foreach (var u in unit.DescendantNodes().OfType<UsingDirectiveSyntax>())
                if (u.Alias is null && u.StaticKeyword.IsKind(SyntaxKind.None) && u.Name is { } n) visible.Add(n.ToString());
            foreach (var ns in unit.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
                for (var name = ns.Name.ToString(); name.Length > 0; name = Parent(name)) visible.Add(name);
            Collect(unit, needed, edits);
        }

        // A using line of a room whose names the file no longer uses goes (the names found are a superset of those
        // the compiler binds, so a line that goes is one it would not miss).
        var stale = file.Parse().Usings
            .Where(u => u.Alias is null && u.StaticKeyword.IsKind(SyntaxKind.None) && u.GlobalKeyword.IsKind(SyntaxKind.None)
                        && u.Name is { } n && RoomMap.IsGameNamespace(n.ToString()) && !needed.Contains(n.ToString()))
            .ToList();
        needed.ExceptWith(visible);
        if (needed.Count == 0 && edits.Count == 0 && stale.Count == 0) return file.Text;

        var text = file.Text;
        foreach (var u in stale)
        {
            int start = LineStart(text, u.SpanStart);
            edits[start] = (Math.Min(text.Length, LineAfter(text, start)) - start, "");
        }
        foreach (var (pos, edit) in edits.Reverse()) text = text.Remove(pos, edit.Length).Insert(pos, edit.Text);
        if (stale.Count > 0) text = text.TrimStart('\r', '\n'); // the blank line after using lines that all went
        if (needed.Count == 0) return text;

        string nl = text.Contains("\r\n") ? "\r\n" : "\n";
        var unitAfter = (CompilationUnitSyntax)CSharpSyntaxTree.ParseText(text).GetRoot();
        var plain = unitAfter.Usings.Where(u => u.Alias is null && u.StaticKeyword.IsKind(SyntaxKind.None)
                                                && u.GlobalKeyword.IsKind(SyntaxKind.None) && u.Name is not null).ToList();
        var last = plain.LastOrDefault() ?? unitAfter.Usings.LastOrDefault();
        if (last is null)
        {
            int first = int.MaxValue;
            if (unitAfter.AttributeLists.FirstOrDefault() is { } attr) first = Math.Min(first, attr.SpanStart);
            if (unitAfter.Members.FirstOrDefault() is { } member) first = Math.Min(first, member.SpanStart);
            if (first == int.MaxValue) return text;
            return text.Insert(first, string.Concat(needed.Select(n => "using " + n + ";" + nl)) + nl);
        }
        // Each line goes before the first plain using line that sorts after it, else after the last one.
        var at = new SortedDictionary<int, List<string>>();
        foreach (var n in needed)
        {
            var before = plain.FirstOrDefault(u => string.CompareOrdinal(u.Name!.ToString(), n) > 0);
            int pos = before is not null ? LineStart(text, before.SpanStart) : LineAfter(text, last.Span.End);
            if (!at.TryGetValue(pos, out var list)) at[pos] = list = [];
            list.Add(n);
        }
        foreach (var (pos, list) in at.Reverse())
        {
            var lines = string.Concat(list.Select(n => "using " + n + ";" + nl));
            text = pos > text.Length ? text + nl + lines : text.Insert(pos, lines);
        }
        return text;
    }

    private static int LineStart(string text, int at) => text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;

    private static int LineAfter(string text, int end) => text.IndexOf('\n', end) is var i and >= 0 ? i + 1 : text.Length + 1;

    private static string Parent(string ns) => ns.LastIndexOf('.') is var i and >= 0 ? ns[..i] : "";

    private void Collect(CompilationUnitSyntax unit, SortedSet<string> needed, SortedDictionary<int, (int, string)> edits)
    {
        foreach (var token in unit.DescendantTokens(descendIntoTrivia: true))
        {
            if (!token.IsKind(SyntaxKind.IdentifierToken) || token.Parent is not SimpleNameSyntax name) continue;
            var value = token.ValueText;
            switch (name.Parent)
            {
                case MemberAccessExpressionSyntax ma when ma.Name == name:
                    if (!Requalify(ma.Expression, name, edits)) needed.UnionWith(index.ExtensionNamespaces(value));
                    continue;
                case MemberBindingExpressionSyntax:
                    needed.UnionWith(index.ExtensionNamespaces(value));
                    continue;
                case QualifiedNameSyntax q when q.Right == name:
                    Requalify(q.Left, name, edits);
                    continue;
                case QualifiedCrefSyntax qc when qc.Member is NameMemberCrefSyntax nm && nm.Name == name:
                    continue;
            }
            if (name.Parent is NameMemberCrefSyntax { Parent: QualifiedCrefSyntax }) continue;
            needed.UnionWith(index.TypeNamespaces(value));
            if (name.Parent is AttributeSyntax) needed.UnionWith(index.TypeNamespaces(value + "Attribute"));
        }
    }

    /// <summary>The game namespace a qualifier names (<c>Vantorel</c>, <c>global::Vantorel.Core</c> …), or null.</summary>
    private static string? GameNamespace(SyntaxNode left)
    {
        var text = left.ToString().Replace(" ", "");
        if (text.StartsWith("global::", StringComparison.Ordinal)) text = text["global::".Length..];
        return RoomMap.IsGameNamespace(text) ? text : null;
    }

    /// <summary><c>Vantorel.X</c> or <c>Vantorel.Room.X</c> where X now lives in another room: the qualifier becomes
    /// X's room. True when the qualifier is a game namespace (X is then no member access).</summary>
    private bool Requalify(SyntaxNode left, SimpleNameSyntax name, SortedDictionary<int, (int, string)> edits)
    {
        if (GameNamespace(left) is not { } qualifier) return false;
        var homes = index.TypeNamespaces(name.Identifier.ValueText);
        if (homes.Count != 1 || homes.First() == qualifier) return true;
        var span = left.Span;
        var leftText = left.ToString();
        var prefix = leftText.StartsWith("global::", StringComparison.Ordinal) ? "global::" : "";
        edits[span.Start] = (span.Length, prefix + homes.First());
        return true;
    }
}

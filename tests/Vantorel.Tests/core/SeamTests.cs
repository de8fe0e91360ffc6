using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Standard;

namespace Vantorel.Tests.Core;

/// <summary>The seam catalogue and the debug start-up line naming the seams nobody filled.</summary>
public sealed class SeamTests : CoreTestBase
{
    [Fact]
    public void TheCatalogue_HoldsTheSeamTypes_NotTheirImplementations()
    {
        Assert.Contains(typeof(IStageInterface), SeamCatalog.All);
        Assert.Contains(typeof(QRXAppRater), SeamCatalog.All);
        Assert.Contains(typeof(IAnalyticsManager), SeamCatalog.All);
        Assert.DoesNotContain(typeof(VTLGameLogic), SeamCatalog.All);
        Assert.DoesNotContain(typeof(ISeam), SeamCatalog.All);
    }

    /// <summary>The architecture notes' table of seams: one row per seam of the catalogue, none besides, each naming
    /// the file that declares it.</summary>
    [Fact]
    public void TheSeamTable_ListsEverySeam_WhereItIsDeclared()
    {
        var root = Layering.RepositoryRoot().FullName;
        var notes = File.ReadAllText(Path.Combine(root, "docs", "architecture.md"));
        int start = notes.IndexOf("## Absent neighbours (seams)", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/architecture.md has no section on seams.");
        int end = notes.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var rows = notes[start..(end < 0 ? notes.Length : end)].Split('\n')
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .Select(l => l.Split('|').Select(c => c.Trim()).ToArray())
            .Select(c => (name: c[1].Trim('`'), file: c[2], filledBy: c[3]))
            .ToList();

        var listed = rows.Select(r => r.name).ToList();
        var seams = SeamCatalog.All.Select(t => t.Name).ToList();
        var missing = seams.Except(listed).Order(StringComparer.Ordinal).ToList();
        var extra = listed.Except(seams).Order(StringComparer.Ordinal).ToList();
        var twice = listed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(missing.Count + extra.Count + twice.Count == 0,
            $"Seams not in the table: {string.Join(", ", missing)}\nRows of no seam: {string.Join(", ", extra)}\nRows twice: {string.Join(", ", twice)}");
        var misplaced = rows.Where(r => !File.Exists(Path.Combine(root, "src", "Vantorel", r.file))
                                        || !System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(Path.Combine(root, "src", "Vantorel", r.file)),
                                            @"\b(interface|class)\s+" + r.name + @"\b"))
            .Select(r => $"{r.name}: not declared in {r.file}").ToList();
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));

        // An interface seam's "filled by" names the game's classes that implement it, or says none is built yet.
        var game = typeof(SeamCatalog).Assembly.GetTypes();
        var stale = new List<string>();
        foreach (var (name, _, filledBy) in rows)
        {
            var seam = SeamCatalog.All.Single(t => t.Name == name);
            if (!seam.IsInterface) continue;
            var fillers = game.Where(t => t.IsClass && !t.IsAbstract && seam.IsAssignableFrom(t)
                                          && !(t.BaseType is { } b && seam.IsAssignableFrom(b) && !b.IsAbstract))
                .Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
            var named = System.Text.RegularExpressions.Regex.Matches(filledBy, "`([A-Za-z_][A-Za-z0-9_]*)`")
                .Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal).ToList();
            bool none = filledBy.Contains("not built yet", StringComparison.Ordinal) || filledBy.StartsWith("never", StringComparison.Ordinal);
            if (fillers.Count == 0 ? !none : !fillers.SequenceEqual(named))
                stale.Add($"{name}: filled by {(fillers.Count == 0 ? "nothing" : string.Join(", ", fillers.Select(f => "`" + f + "`")))}, the table says \"{filledBy}\"");
        }
        Assert.True(stale.Count == 0, string.Join("\n", stale));
    }

    [Fact]
    public void TheStartUpLine_NamesTheSeamsNobodyFilled()
    {
        host.Runtime.Application.PersistentDataPath = Directory.CreateTempSubdirectory("vantorel-seams-").FullName;
        try
        {
            VantorelGame.Install(host.Runtime);
            host.LoadScene(VantorelGame.BootScene);
            host.StepFrames(10);
            Assert.True(QRXAppManager.instance!.FirstUpdatePerformed);

            var lines = host.Runtime.Log.Select(r => r.Message).Where(m => m.StartsWith("Seams nobody filled (", StringComparison.Ordinal)).ToList();
            var line = SeamCatalog.UnfilledLine();
#if DEBUG
            Assert.Equal(line, Assert.Single(lines));
#else
            Assert.Empty(lines); // the line is logged by a debug build only
#endif
            var named = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split(", ");
            Assert.DoesNotContain(nameof(IUIManager), named); // the game's interface manager
            Assert.Contains(nameof(IGoalsManager), named);
            Assert.DoesNotContain(nameof(ICrossPromoManager), named); // the cross-promotion manager
            Assert.DoesNotContain(nameof(IAdManager), named); // the ad manager
            Assert.DoesNotContain(nameof(IAnalyticsManager), named); // the game's analytics manager
            Assert.DoesNotContain(nameof(IStageInterface), named); // the game's interface manager
            Assert.DoesNotContain(nameof(IPlayfieldGameLogic), named); // the game logic
            Assert.DoesNotContain(nameof(IGameplayScreenGameLogic), named);
            Assert.Equal(SeamCatalog.Unfilled(), named);
        }
        finally
        {
            try { Directory.Delete(host.Runtime.Application.PersistentDataPath, true); } catch (IOException) { }
        }
    }
}

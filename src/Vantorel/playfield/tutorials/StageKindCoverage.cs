using Vantorel.Services;

namespace Vantorel.Game.Playfield;

/// <summary>
/// What the authored stages ask of the tutorials and of the brick pictures: every brick kind a stage holds, but the
/// plain square every player starts with, is explained by a new-brick tutorial whose description is a text key, and
/// every picture the kind names has a drawing. Used by the content lint and the stage generator's check.
/// </summary>
public static class StageKindCoverage
{
    /// <summary>The kinds a player knows from the first stage: no tutorial explains them.</summary>
    private static readonly HashSet<string> known = new(StringComparer.Ordinal) { BrickVizSORepository.SquareName };

    /// <summary>Each brick kind the chapters' stages hold, with the first stage that holds it.</summary>
    public static Dictionary<string, string> KindsInStages(VTLChapterCollection chapters)
    {
        var kinds = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var chapter in chapters.chapters)
            for (int s = 0; s < chapter.GetNumStages(); s++)
                if (chapter.GetStage(s) is { } stage)
                    foreach (var brick in stage.StartingLayout.AllBricks)
                        if (brick?.BrickViz is { } kind) kinds.TryAdd(kind.name, stage.name);
        return kinds;
    }

    /// <summary>One line per problem: a kind without a tutorial, a tutorial without a known text, a picture without a drawing.</summary>
    public static List<string> Problems(VTLChapterCollection chapters, VTLNewBrickTutorialsSO? tutorials)
    {
        var problems = new List<string>();
        var explained = new Dictionary<string, VTLTutorialDefinition?>(StringComparer.Ordinal);
        foreach (var group in tutorials?.brickGroups ?? new())
            foreach (var kind in group.bricks)
                explained.TryAdd(kind.name, group.tutorial);

        foreach (var (name, firstStage) in KindsInStages(chapters).OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var kind = BrickVizSORepository.Load(name);
            if (kind is null) { problems.Add($"{name} (first in {firstStage}): the kind cannot be read"); continue; }
            if (!known.Contains(name))
            {
                if (!explained.TryGetValue(name, out var tutorial) || tutorial is null)
                    problems.Add($"{name} (first in {firstStage}): no new-brick tutorial explains it");
                else if (LocString.KeyOfName(tutorial.description) == LocKey.INVALID_KEY)
                    problems.Add($"{name} (first in {firstStage}): its tutorial {tutorial.name} names \"{tutorial.description}\", which is no text key");
            }
            var data = kind.templateData;
            foreach (var sprite in new[] { data.coreSprite }.Concat(data.coloredSprites.Select(t => t.sprite)).Concat(data.otherSprites))
                if (!PlayfieldSprites.IsKnown(sprite))
                    problems.Add($"{name} (first in {firstStage}): the picture \"{sprite}\" has no drawing");
        }
        return problems;
    }
}

using System.Text.Json;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.Game.Playfield;

/// <summary>One tutorial: the new-brick popup shows its header, its image and its description.</summary>
[AssetFolder(FolderName)]
public sealed class VTLTutorialDefinition : VTLAsset
{
    public const string FolderName = "TutorialDefinitions";

    public string headerText = "";

    /// <summary>The name of the picture the popup shows (a play-field sprite).</summary>
    public string image = "";

    /// <summary>The text key of the description.</summary>
    public string description = "";

    /// <summary>The text key of the title in every language; when set it is shown instead of <see cref="headerText"/>.</summary>
    public string headerKey = "";

    /// <summary>The brick kind whose own template draws the picture (the image is the fallback).</summary>
    public string brick = "";

    /// <summary>The colour the picture's brick is drawn in.</summary>
    public Vantorel.Engine.Color tint = Vantorel.Engine.Color.FromBytes(255, 140, 60);

    /// <summary>A play-field picture drawn over the brick's corner (a condition's sign); none when empty.</summary>
    public string overlay = "";

    /// <summary>The title: the title key's text when one is set, else the header text as written.</summary>
    public string GetTitle() => LocString.KeyOfName(headerKey) is var key && key != LocKey.INVALID_KEY ? key.Get() : headerText;

    /// <summary>The description key's text in the current language.</summary>
    public string GetDescription() => QRXLocalizationSeam.Instance.GetTranslatedValue(description);

    public BrickVizSO? GetBrick() => string.IsNullOrEmpty(brick) ? null : BrickVizSORepository.Load(brick);

    public Vantorel.Engine.Color GetTint() => tint;

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(headerText)) yield return (nameof(headerText), "is empty");
        if (string.IsNullOrWhiteSpace(description)) yield return (nameof(description), "is empty");
        else if (LocString.KeyOfName(description) == LocKey.INVALID_KEY) yield return (nameof(description), $"\"{description}\" is no text key");
        if (!string.IsNullOrEmpty(headerKey) && LocString.KeyOfName(headerKey) == LocKey.INVALID_KEY) yield return (nameof(headerKey), $"\"{headerKey}\" is no text key");
    }
}

/// <summary>The authored lists of the new-brick tutorials: which kinds one tutorial explains, and each condition's tutorial.</summary>
[AssetFolder(FolderName)]
public sealed class VTLNewBrickTutorialsSO : VTLAsset
{
    public const string FolderName = "NewBrickTutorials";
    public const string DefaultName = "DEFAULT";

    public List<NewBrickPopupManager.BrickGroupToTutorial> brickGroups = new();
    public List<NewBrickPopupManager.ConditionToTutorial> conditions = new();

    public static VTLNewBrickTutorialsSO? LoadDefault() => PlayfieldContent.TryLoad<VTLNewBrickTutorialsSO>(FolderName, DefaultName);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        for (int i = 0; i < brickGroups.Count; i++)
        {
            if (brickGroups[i].tutorial is null) yield return ($"brickGroups[{i}].tutorial", "is missing");
            if (brickGroups[i].bricks.Count == 0) yield return ($"brickGroups[{i}].bricks", "is empty");
        }
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].tutorial is null) yield return ($"conditions[{i}].tutorial", "is missing");
            if (!Enum.IsDefined(conditions[i].condition)) yield return ($"conditions[{i}].condition", $"{(int)conditions[i].condition} is not a condition");
        }
    }
}

/// <summary>The popup that explains a new kind of brick, as the new-brick tutorials show it.</summary>
public interface INewBrickPopupUI : ISeam
{
    /// <summary>Shows the popup for the tutorial; every dismissal calls <paramref name="argOnDismiss"/> (with whether the player left by the exit).</summary>
    void ShowNewBrickPopup(VTLTutorialDefinition tutorialDefinition, Action<bool> argOnDismiss, Action? argOnViewShown);

    /// <summary>Closes the new-brick popup on top, as its button does (the built-in player's tap); false when none is on top.</summary>
    bool CloseNewBrickPopup();
}

/// <summary>
/// Remembers for good which brick kinds and conditions the player has met, collects the tutorials a stage calls for
/// when it starts and shows them one popup at a time before the first shot. A kind or condition counts as met when
/// its tutorial is queued. Owned by the game logic, which saves and loads it with its own data.
/// </summary>
public sealed class NewBrickPopupManager : IStageTutorials
{
    public const string KEY_ENCOUNTERED_BRICKS = "encounteredBricks";
    public const string KEY_ENCOUNTERED_CONDITIONS = "encounteredConditions";

    public enum ConditionType { Burning = 0, Freezing = 1, Infected = 2, Spinning = 3 }

    public sealed class BrickGroupToTutorial
    {
        public List<BrickVizSO> bricks = new();
        public VTLTutorialDefinition? tutorial;
    }

    public sealed class ConditionToTutorial
    {
        public ConditionType condition;
        public VTLTutorialDefinition? tutorial;
    }

    public bool enabled = true;

    /// <summary>Whether the managers made in this world start switched off (the developer option --no-tutorials).</summary>
    public static bool startDisabled { get => startDisabledLocal.Value; set => startDisabledLocal.Value = value; }
    private static readonly Vantorel.Engine.RuntimeLocal<bool> startDisabledLocal = new();
    public List<BrickGroupToTutorial> brickGroups = new();
    public List<string> encounteredBricks = new();
    public List<ConditionToTutorial> conditions = new();
    public List<ConditionType> encounteredBrickConditions = new();
    public List<VTLTutorialDefinition> tutorialsToShow = new();

    /// <summary>A manager with the authored groups and conditions (none, with a logged error, when they cannot be read).</summary>
    public static NewBrickPopupManager CreateFromContent()
    {
        var manager = new NewBrickPopupManager { enabled = !startDisabled };
        if (VTLNewBrickTutorialsSO.LoadDefault() is { } authored)
        {
            manager.brickGroups = authored.brickGroups;
            manager.conditions = authored.conditions;
        }
        return manager;
    }

    // ----- registering the bricks of a stage -----

    public void RegisterBrick(BrickEntity brick)
    {
        if (!enabled || brick is null) return;
        var kind = brick.BrickViz;
        if (kind is not null && WatchingForBrick(kind))
        {
            var tutorial = GetBrickTutorial(kind);
            if (tutorial is null) return;
            tutorialsToShow.Add(tutorial);
            var group = brickGroups.FirstOrDefault(g => ReferenceEquals(g.tutorial, tutorial));
            if (group is not null)
                foreach (var member in group.bricks)
                    if (member is not null && !encounteredBricks.Contains(member.name)) encounteredBricks.Add(member.name);
            return;
        }

        if (!WatchingForCondition(brick)) return;
        var c = brick.conditions;
        if (c.isSpinning) AddAndTrackConditionsTutorial(ConditionType.Spinning);
        if (c.isInfected) AddAndTrackConditionsTutorial(ConditionType.Infected);
        if (c.isFreezing) AddAndTrackConditionsTutorial(ConditionType.Freezing);
        if (c.isBurning) AddAndTrackConditionsTutorial(ConditionType.Burning);
    }

    public bool WatchingForBrick(BrickVizSO brickViz) =>
        brickViz is not null && brickGroups.Any(g => GroupHolds(g, brickViz)) && !EncounteredBrick(brickViz);

    public bool EncounteredBrick(BrickVizSO brickViz) => brickViz is not null && encounteredBricks.Contains(brickViz.name);

    /// <summary>True at the first condition entry whose flag the brick carries and that was not met yet.</summary>
    public bool WatchingForCondition(BrickEntity brick)
    {
        foreach (var entry in conditions)
        {
            bool flag;
            switch (entry.condition)
            {
                case ConditionType.Burning: flag = brick.conditions.isBurning; break;
                case ConditionType.Freezing: flag = brick.conditions.isFreezing; break;
                case ConditionType.Infected: flag = brick.conditions.isInfected; break;
                case ConditionType.Spinning: flag = brick.conditions.isSpinning; break;
                default:
                    QRXLogger.LogErrorFormat("Invalid Condition Detected: {0}", entry.condition);
                    continue;
            }
            if (flag && !encounteredBrickConditions.Contains(entry.condition)) return true;
        }
        return false;
    }

    /// <summary>The tutorial of the first group holding the kind; none (logged) when no group holds it.</summary>
    public VTLTutorialDefinition? GetBrickTutorial(BrickVizSO brickViz)
    {
        var group = brickGroups.FirstOrDefault(g => GroupHolds(g, brickViz));
        if (group?.tutorial is { } tutorial) return tutorial;
        QRXLogger.LogError("No Tutorial Found For: " + brickViz?.name);
        return null;
    }

    /// <summary>The tutorial of the first entry for the condition; none (logged) when there is none.</summary>
    public VTLTutorialDefinition? GetConditionsTutorial(ConditionType condition)
    {
        var entry = conditions.FirstOrDefault(e => e.condition == condition);
        if (entry?.tutorial is { } tutorial) return tutorial;
        QRXLogger.LogErrorFormat("No Tutorial Found For: {0}", condition);
        return null;
    }

    /// <summary>Queues the condition's tutorial and marks the condition met (once: a met condition is not added again).</summary>
    public void AddAndTrackConditionsTutorial(ConditionType condition)
    {
        var tutorial = GetConditionsTutorial(condition);
        if (tutorial is null) return;
        tutorialsToShow.Add(tutorial);
        if (!encounteredBrickConditions.Contains(condition)) encounteredBrickConditions.Add(condition);
    }

    private static bool GroupHolds(BrickGroupToTutorial group, BrickVizSO kind) =>
        group.bricks.Any(b => b is not null && (ReferenceEquals(b, kind) || b.name == kind.name));

    // ----- showing -----

    /// <summary>Shows the first queued tutorial; its dismissal shows the next, until the queue is empty.</summary>
    public void ExplainNewBrick()
    {
        if (!enabled || tutorialsToShow.Count == 0) return;
        if (QRXSeam<INewBrickPopupUI>.instance is not { } ui) return;
        var tutorial = tutorialsToShow[0];
        tutorialsToShow.RemoveAt(0);
        ui.ShowNewBrickPopup(tutorial, _ => ExplainNewBrick(), null);
    }

    void IStageTutorials.ShowNewBrickPopupIfDue() => ExplainNewBrick();

    // ----- saving and loading -----

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetString(KEY_ENCOUNTERED_BRICKS, JsonSerializer.Serialize(encounteredBricks));
        writer.SetString(KEY_ENCOUNTERED_CONDITIONS, JsonSerializer.Serialize(encounteredBrickConditions.Select(c => (int)c).ToList()));
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        encounteredBricks = ReadList<string>(reader.GetString(KEY_ENCOUNTERED_BRICKS, ""), KEY_ENCOUNTERED_BRICKS)
            .Where(s => s is not null).ToList();
        encounteredBrickConditions = ReadList<int>(reader.GetString(KEY_ENCOUNTERED_CONDITIONS, ""), KEY_ENCOUNTERED_CONDITIONS)
            .Select(i => (ConditionType)i).ToList();
    }

    /// <summary>A stored JSON list; missing or empty text gives an empty list, and so does unreadable text (logged).</summary>
    private static List<T> ReadList<T>(string? json, string key)
    {
        if (string.IsNullOrEmpty(json)) return new List<T>();
        try { return JsonSerializer.Deserialize<List<T>>(json) ?? new List<T>(); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            QRXLogger.LogError($"NewBrickPopupManager - the stored \"{key}\" cannot be read ({e.GetType().Name}: {e.Message}); it starts empty.");
            return new List<T>();
        }
    }
}

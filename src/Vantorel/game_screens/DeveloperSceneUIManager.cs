using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>The standard pieces the framework's first update makes from their templates.</summary>
[Flags]
public enum StandardPieces
{
    None = 0,
    Toolbar = 1 << 0,
    Header = 1 << 1,
    PlayMenu = 1 << 2,
    ResultsScreen = 1 << 3,
    SettingsMenu = 1 << 4,
    BasicVictoryUI = 1 << 5,
    ExperienceAnimationUI = 1 << 6,
    HintTextBanner = 1 << 7,
}

/// <summary>
/// The standard interface manager of a developer scene: the first update makes only the standard pieces the scene
/// names (each from the templates of its definitions) and skips the others, as the game's own manager skips them.
/// </summary>
public abstract class DeveloperSceneUIManager : HNZStandardUIManager
{
    private readonly HNZStandardLazyLoadingDefinitions definitions;
    private readonly StandardPieces made;

    protected DeveloperSceneUIManager(HNZStandardLazyLoadingDefinitions definitions, StandardPieces made = StandardPieces.None)
    {
        this.definitions = definitions;
        this.made = made;
    }

    public override HNZStandardLazyLoadingDefinitions? prefabDefs => definitions;

    private bool Makes(StandardPieces piece) => (made & piece) != 0;

    protected override void CreateToolbar() { if (Makes(StandardPieces.Toolbar)) base.CreateToolbar(); }
    protected override void CreateHeader() { if (Makes(StandardPieces.Header)) base.CreateHeader(); }
    protected override void CreatePlayMenu() { if (Makes(StandardPieces.PlayMenu)) base.CreatePlayMenu(); }
    protected override void CreateResultsScreen() { if (Makes(StandardPieces.ResultsScreen)) base.CreateResultsScreen(); }
    protected override void CreateSettingsMenu() { if (Makes(StandardPieces.SettingsMenu)) base.CreateSettingsMenu(); }
    protected override void CreateBasicVictoryUI() { if (Makes(StandardPieces.BasicVictoryUI)) base.CreateBasicVictoryUI(); }
    protected override void CreateExperienceAnimationUI() { if (Makes(StandardPieces.ExperienceAnimationUI)) base.CreateExperienceAnimationUI(); }
    protected override void CreateHintTextBanner() { if (Makes(StandardPieces.HintTextBanner)) base.CreateHintTextBanner(); }
}

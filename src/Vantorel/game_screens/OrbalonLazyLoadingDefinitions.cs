using Vantorel.Core;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>
/// The game's table of popup templates: one resource path per popup (and per stage-type variant), built only when a
/// show operation asks for it. The inherited entries are the standard layer's. An entry whose template is not
/// registered yet builds nothing: its show operation then reports the popup as not available.
/// </summary>
public class OrbalonLazyLoadingDefinitions : HNZStandardLazyLoadingDefinitions
{
    public const string Folder = "UI/Popups/";

    public QRXStringBackedAsset? settingsMenuControllerPath, defaultLevelStartMenuControllerPath, hardLevelStartMenuControllerPath,
        extraHardLevelStartMenuControllerPath, pictureLevelStartMenuControllerPath, newBrickPopupControllerPath,
        BoosterInfoPopupControllerPath, powerUpPopUpControllerPath, levelUpPopUpControllerPath, welcomeBackPopupControllerPath,
        ballShopPromoControllerPath, tryBallControllerPath, ballSaleControllerPath, quitPopupControllerPath,
        ballshopPopupControllerPath, dailyBonusPopupControllerPath, genericPopupControllerPath,
        levelUpPowerupEarnedPopUpControllerPath, levelUpBoosterEarnedPopUpControllerPath, levelUpNewBallsEarnedPopUpControllerPath,
        levelStartMenuChallengeControllerPath, resultsScreenControllerPath, resultsScreenControllerChallengePath,
        resultsScreenControllerPicturePath, levelFailedControllerPath, levelFailedChallengeControllerPath,
        levelFailedPictureControllerPath, displayFooterControllerPath, levelContinueControllerPath,
        challengeLevelContinueControllerPath, pictureLevelContinueControllerPath, instructionPopupPath;

    // The object-template entries.
    public QRXStringBackedAsset? lightMessageBoxPath, darkMessageBoxPath, goalsPrefab, goalsTutorialPrefab, goalsProgressToast,
        newGoalsToast, crossPromoTrayPrefab;

    /// <summary>The entries in declaration order with their names (39).</summary>
    public IEnumerable<(string name, QRXStringBackedAsset? path)> Entries()
    {
        foreach (var field in typeof(OrbalonLazyLoadingDefinitions).GetFields(System.Reflection.BindingFlags.Instance
                     | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            yield return (field.Name, (QRXStringBackedAsset?)field.GetValue(this));
    }

    /// <summary>The definitions of entries the table has no field for (a popup added by a line of the registry alone).</summary>
    private readonly Dictionary<string, QRXStringBackedAsset> added = new(StringComparer.Ordinal);

    /// <summary>
    /// The definition of an entry by name: the table's own field when it has one (as it is now, unset included),
    /// otherwise one pointing at "Resources/UI/Popups/&lt;entry name&gt;.prefab", made on first use.
    /// </summary>
    public QRXStringBackedAsset? For(string? entryName)
    {
        if (entryName is null) return null;
        var field = GetType().GetField(entryName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        if (field?.FieldType == typeof(QRXStringBackedAsset)) return (QRXStringBackedAsset?)field.GetValue(this);
        if (!added.TryGetValue(entryName, out var asset)) added[entryName] = asset = new QRXStringBackedAsset(PathFor(entryName));
        return asset;
    }

    /// <summary>The game's table: every entry points at "Resources/UI/Popups/&lt;entry name&gt;.prefab".</summary>
    public static OrbalonLazyLoadingDefinitions CreateDefault()
    {
        var defs = new OrbalonLazyLoadingDefinitions();
        foreach (var field in typeof(OrbalonLazyLoadingDefinitions).GetFields(System.Reflection.BindingFlags.Instance
                     | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            field.SetValue(defs, new QRXStringBackedAsset(PathFor(field.Name)));
        // The standard layer's message box and list menu are built by the game too.
        defs.messageBoxPath = new QRXStringBackedAsset(PathFor(nameof(messageBoxPath)));
        defs.listViewPath = new QRXStringBackedAsset(PathFor(nameof(listViewPath)));
        // The framework progression's pieces have templates too, though this game never shows them (no progression manager).
        defs.progressionBarPath = new QRXStringBackedAsset(PathFor(nameof(progressionBarPath)));
        defs.levelUpPath = new QRXStringBackedAsset(PathFor(nameof(levelUpPath)));
        defs.genderPickerPath = new QRXStringBackedAsset(PathFor(nameof(genderPickerPath)));
        defs.experienceVictoryAnim = new QRXStringBackedAsset(PathFor(nameof(experienceVictoryAnim)));
        return defs;
    }

    /// <summary>The authored path of an entry: its resource key is <see cref="Folder"/> + the entry's name.</summary>
    public static string PathFor(string entryName) => "Assets/Resources/" + Folder + entryName + ".prefab";

    public static string ResourceKeyFor(string entryName) => Folder + entryName;
}

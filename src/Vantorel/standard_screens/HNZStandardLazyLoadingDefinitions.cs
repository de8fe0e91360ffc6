using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The resource paths of the standard screens and popups (an authored asset; the game's one derives from it).</summary>
public class HNZStandardLazyLoadingDefinitions
{
    public QRXStringBackedAsset? headerPath, defaultToolbarPath, defaultPlayMenuPath, messageBoxPath, badgePath, resultsScreenPath,
        progressionBarPath, levelUpPath, genderPickerPath, avatarSelectorPath, listViewPath, youWinVictoryAnim, experienceVictoryAnim,
        hintBannerPath, debugLogViewPath, toastSystem, basicToastUi, weeklyEventPlayfieldButtonPath, weeklyEventNewEventPromptPath,
        weeklyEventsBadgeWidget, weeklyEventsBadgeScreenPath, eventsSagaMapPath;
}

using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Goals;

/// <summary>What a progression bar shows and where it keeps the title list's state.</summary>
public interface HNZIProgressionElementsDataSource
{
    string GetCurrentTitle();
    uint GetXpSinceLevel();
    uint GetXpToNextLevel();
    uint GetCurrentLevel();
    uint GetXpForLevel(uint playerLevel);
    bool IsTitlePopupVisible();
    bool CanTitleBeChanged();
    void SetTitlePopupVisible(bool visible);
    void SetTitlesScrollPercent(float percent);
    float GetTitlesScrollPercent();
}

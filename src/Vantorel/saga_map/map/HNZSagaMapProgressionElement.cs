using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// What the map's progression strip reads of the framework progression (its manager fills it once it exists).
/// </summary>
public interface ISagaMapProgression : ISeam
{
    bool IsInitialized();
    string GetPlayerTitleWithLevel(bool getEnglish);
    uint GetDeltaExpSinceLevel();
    uint GetDeltaCurrentLevel();
    /// <summary>The experience the level data asks for the level.</summary>
    uint GetExpNeededForLevel(uint playerLevel);
}

/// <summary>What a progression strip shows.</summary>
public interface ISagaMapProgressionSource
{
    string GetCurrentTitle();
    uint GetXpSinceLevel();
    uint GetXpToNextLevel();
    uint GetCurrentLevel();
}

/// <summary>
/// The strip's data over the framework progression; without an initialised progression it gives the fallbacks
/// (the anonymous title, level 1, 40 of 100). It holds no state.
/// </summary>
public class HNZSagaMapProgressionElementsDataSource : ISagaMapProgressionSource
{
    public ISagaMapProgression? progMan => QRXSeam<ISagaMapProgression>.instance;
    public bool isInitialized => progMan?.IsInitialized() == true;

    public string GetCurrentTitle() => isInitialized ? progMan!.GetPlayerTitleWithLevel(false) : LocKey.HNZ_ANONYMOUS.Get();
    public uint GetXpSinceLevel() => isInitialized ? progMan!.GetDeltaExpSinceLevel() : 40u;
    public uint GetXpToNextLevel() => isInitialized ? progMan!.GetExpNeededForLevel(progMan.GetDeltaCurrentLevel() + 1) : 100u;
    public uint GetCurrentLevel() => isInitialized ? progMan!.GetDeltaCurrentLevel() : 1u;
    public uint GetXpForLevel(uint playerLevel) => isInitialized ? progMan!.GetExpNeededForLevel(playerLevel) : 100u;
    public bool IsTitlePopupVisible() => false;
    public bool CanTitleBeChanged() => false;
    public void SetTitlePopupVisible(bool visible) { }
    public void SetTitlesScrollPercent(float percent) { }
    public float GetTitlesScrollPercent() => 0f;
}

/// <summary>The strip in the map screen's header: the title, the level, the experience and its bar.</summary>
public class HNZSagaMapProgressionElement : MonoBehaviour
{
    public Text? textCurrentTitle;
    public LocalizeText? barLvlLabel;
    public LocalizeText? barXPLabel;
    public QRXHorizontalFill? sliderXP;
    [NonSerialized] public ISagaMapProgressionSource? dataSource;

    public void Init(ISagaMapProgressionSource source)
    {
        dataSource = source;
        ReloadViewData();
    }

    public void ReloadViewData()
    {
        if (dataSource is not { } source) return;
        uint since = source.GetXpSinceLevel(), toNext = source.GetXpToNextLevel();
        if (textCurrentTitle is not null) textCurrentTitle.text = source.GetCurrentTitle();
        barLvlLabel?.SetOverrideId(LocKey.HNZ_PROGRESSION_BAR_LEVEL, source.GetCurrentLevel());
        barXPLabel?.SetOverrideId(LocKey.HNZ_PROGRESSION_BAR_XP, since, toNext);
        if (sliderXP is not null) sliderXP.FillAmount = FillOf(since, toNext);
    }

    /// <summary>Experience since the level over what the next one needs, capped at 1 (a level needing none is full).</summary>
    public static float FillOf(uint since, uint toNext) => toNext == 0 ? 1f : Math.Min(1f, since / (float)toNext);
}

/*
 * Builds a month's trophy view under its own RectTransform and looks after its lifetime.
 * LoadTrophy either restyles the current view or unloads it and builds another; callers drive it,
 * or OnEnable does in the other load modes. Tint is applied separately, after loading.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// Holds one month's trophy view and the template it came from: loading another month replaces it, loading the same
/// month again only changes its colour and wreaths.
/// </summary>
public class HNZTrophyViewProxy : MonoBehaviour
{
    public QRXMonth loadMonth = QRXMonth.January;
    public bool loadWreathVisible;
    public HNZDailyChallengeTrophyType loadTrophyColor = HNZDailyChallengeTrophyType.Bronze;
    public PlayModeLoadMode loadModeType = PlayModeLoadMode.Script;
    [NonSerialized] public HNZTrophyMonthView? currentPrefab;
    [NonSerialized] public QRXAsset<Texture>? currentPrefabAsset;
    /// <summary>
    /// Not reset on unload, so it counts only while currentPrefab is set; LoadTrophy checks both.
    /// </summary>
    [NonSerialized] public QRXMonth lastLoadMonth;

    /// <summary>How many times a month's template was loaded (a reload of the same month reuses it).</summary>
    public int templatesLoaded { get; private set; }

    public void LoadTrophy(QRXMonth argMonth, HNZDailyChallengeTrophyType argColor, bool argWithWreath)
    {
        var trophies = HNZDailyChallengeManager.instance?.trophies;
        if (argMonth == lastLoadMonth && currentPrefab is not null && trophies is not null)
        {
            currentPrefab.Initialize(trophies, argColor, argWithWreath);
            return;
        }
        // Runs before the checks below, so a call without trophies or a RectTransform leaves the
        // proxy empty, not showing the old month.
        UnloadResources();
        if (trophies is null || transform is not RectTransform parent) return;
        currentPrefabAsset = trophies.LoadPrefabForMonth(argMonth);
        templatesLoaded++;
        currentPrefab = HNZTrophyMonthView.Build(parent, argMonth, currentPrefabAsset.asset);
        currentPrefab.Initialize(trophies, argColor, argWithWreath);
        lastLoadMonth = argMonth;
    }

    public void UnloadResources()
    {
        if (currentPrefab is not null)
        {
            // The view cleans up and is destroyed before its template asset is released, because
            // it was built from that asset.
            currentPrefab.CleanupMemory();
            EngineObject.Destroy(currentPrefab.gameObject);
        }
        currentPrefab = null;
        currentPrefabAsset.UnloadSafely();
        currentPrefabAsset = null;
    }

    public void SetTintColor(Color argColor)
    {
        // Not remembered: a view built later needs the tint set again.
        if (currentPrefab is not null) currentPrefab.tintColor = argColor;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // In Script mode nothing loads until a caller uses LoadTrophy.
        if (loadModeType == PlayModeLoadMode.Script) return;
        if (loadModeType == PlayModeLoadMode.LoadConfigWithCurrentMonthOnEnable) loadMonth = (QRXMonth)QRXDateTime.Now.Month;
        LoadTrophy(loadMonth, loadTrophyColor, loadWreathVisible);
    }

    protected override void OnDestroy()
    {
        UnloadResources();
        base.OnDestroy();
    }
}

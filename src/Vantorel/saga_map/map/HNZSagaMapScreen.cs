using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>An element set of the map screen that plays the badge-earned animation and reports its end.</summary>
public interface ISagaMapBadgeEarnedLayout
{
    void PlayWeeklyEventsBadgeEarnedAnimation(int badgeStatus, Action<bool> onSequenceCompleted);
}

/// <summary>
/// What the saga-map screen does to the game's world while it shows: the game cameras draw and clear nothing (their
/// masks and clear flags recorded the first time and restored exactly), and the badge-earned animation of a won badge
/// level, delivered once whatever the number of layouts.
/// </summary>
public class HNZSagaMapScreen : MonoBehaviour
{
    public readonly record struct CameraDefaultSettings(int cullingMask, CameraClearFlags clearFlags);

    [NonSerialized] private Dictionary<Camera, CameraDefaultSettings>? gameCamerasDefaultSettings;
    [NonSerialized] public List<ISagaMapBadgeEarnedLayout> layouts = new();

    public IReadOnlyDictionary<Camera, CameraDefaultSettings>? RecordedCameraSettings => gameCamerasDefaultSettings;

    public void SetCamerasVisibility(IReadOnlyList<Camera> cameras, bool visible)
    {
        if (gameCamerasDefaultSettings is null)
        {
            if (visible) return;
            gameCamerasDefaultSettings = new Dictionary<Camera, CameraDefaultSettings>();
            foreach (var c in cameras)
                if (c is not null) gameCamerasDefaultSettings[c] = new CameraDefaultSettings(c.cullingMask, c.clearFlags);
        }
        foreach (var c in cameras)
        {
            if (c is null || !c) continue;
            if (visible)
            {
                if (!gameCamerasDefaultSettings.TryGetValue(c, out var d)) continue;
                c.cullingMask = d.cullingMask;
                c.clearFlags = d.clearFlags;
            }
            else
            {
                c.cullingMask = 0;
                c.clearFlags = CameraClearFlags.Depth;
            }
        }
    }

    /// <summary>
    /// The badge-earned animation for a won level: only from level 2 on, on a spawned badge node, with at least one
    /// layout; every layout plays it and the first to finish calls back (true), once. Otherwise false at once.
    /// </summary>
    public void AttemptShowBadgeEarnedAnimation(int levelWon, int badgeStatus, Action<bool>? onComplete)
    {
        var controller = HNZSagaMapWorldSpaceController.instance;
        var node = controller?.scroller?.GetNodeForLevel(levelWon);
        if (controller is null || controller.currentLevel < 2 || node?.button?.type != HNZSagaMapLevelNodeButton.NodeType.Badge || layouts.Count == 0)
        {
            onComplete?.Invoke(false);
            return;
        }
        var pending = onComplete;
        foreach (var layout in layouts)
            layout.PlayWeeklyEventsBadgeEarnedAnimation(badgeStatus, result =>
            {
                var deliver = pending;
                pending = null;
                deliver?.Invoke(result);
            });
    }
}

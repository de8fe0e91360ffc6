using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Shell;

/// <summary>
/// The game's A/B-test manager: the continue-for-diamonds test, its bucket name and id, and whether the player may
/// continue a lost stage with diamonds. Until the tests are loaded (or when the test is absent) the player counts
/// as outside every bucket.
/// </summary>
public class VTLABTestManager : QRXABTestManager
{
    public const string GAME_FLOW_TEST_NAME = "ContinuesForDiamondsTest_AB_August_2023";
    public const string DIAMOND_CONTINUE_BUCKET_NAME = "ContinuesForDiamonds";

    public QRXABTest? currentABTest { get; private set; }

    /// <summary>The A/B-test manager seen as the game's one, or null.</summary>
    public static VTLABTestManager? gameInstance => instance as VTLABTestManager;

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        currentABTest = this[GAME_FLOW_TEST_NAME];
    }

    protected override void HandleTestsInitialized()
    {
        base.HandleTestsInitialized();
        currentABTest = this[GAME_FLOW_TEST_NAME];
    }

    /// <summary>The test's active bucket name when it has an active bucket, else the empty string.</summary>
    public string GetActiveBucketName()
    {
        if (currentABTest is not { } test) return "";
        bool collapsed = test.isCollapsed && test.collapsedBucket is not null;
        bool placed = test.isUserInTest && test.userBucket is not null;
        return collapsed || placed ? test.GetActiveBucketName() : "";
    }

    public bool IsDiamondContinueBucket() => GetActiveBucketName() == DIAMOND_CONTINUE_BUCKET_NAME;

    /// <summary>The collapsed bucket's id when collapsed, else the user's bucket id when placed, else 0.</summary>
    public int GetActiveBucketID()
    {
        if (currentABTest is not { } test) return 0;
        if (test.isCollapsed && test.collapsedBucket is { } collapsed) return collapsed.id;
        if (test.isUserInTest && test.userBucket is { } user) return user.id;
        return 0;
    }
}

/// <summary>A scene object that is the static instance while it is enabled; nothing else.</summary>
public class VTLFlowManager : MonoBehaviour
{
    private static readonly RuntimeLocal<VTLFlowManager?> slot = new();

    public static VTLFlowManager? gameInstance => slot.Value;

    protected override void OnEnable() => slot.Value = this;
    protected override void OnDisable() => slot.Value = null;
}

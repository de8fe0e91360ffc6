/*
 * Starts the whole game without a weekly-events manager and checks that the feature leaves no
 * trace. A launch link with a matching hash is set before the start, the game runs for a second,
 * and then the statics, the scene and the saved store are searched. The order matters: the link
 * must be in place before startup, and the store is read after an explicit save.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.SagaMap;
using Vantorel.Standard;

namespace Vantorel.Tests.SagaMap;

/// <summary>The game as it ships: no weekly-events manager, a valid badge-restore link changes nothing, no key of the feature is saved.</summary>
public sealed class WeeklyEventsAbsentTests : InstalledGameTest
{
    public override void Dispose()
    {
        // The launch link is static, so it is cleared to keep the next test from starting with it.
        NativeUtilities.LaunchUrl = "";
        base.Dispose();
    }

    [Fact]
    public void TheGame_NeverHasTheFeature_IgnoresARestoreLink_AndSavesNoneOfItsKeys()
    {
        // The hash matches the number in the link, so the link is ignored for want of the feature
        // and not for a wrong hash.
        string hash = QRXUtil.CalcMD5("3" + TestWeeklyEventsManager.Salt);
        NativeUtilities.LaunchUrl = $"vantorel://launch?brst=3&brsth={hash}";
        world.StartAsTheProgramDoes();
        host.StepSeconds(1);

        Assert.False(HNZWeeklyEventsManager.IsFeatureAvailable());
        Assert.False(HNZWeeklyEventsFeature.IsFeatureAvailable());
        Assert.Null(HNZWeeklyEventsManager.instance);
        Assert.Null(QRXSeam<IWeeklyEventsInterface>.instance);
        // The argument true includes inactive objects, so a hidden leftover would be found as
        // well.
        Assert.Empty(GameObject.FindObjectsOfType<HNZObjectiveHeaderElements>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZWeeklyEventsPlayfieldButtonController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZWeeklyEventsPromptController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZWeeklyEventsBadgesScreenController>(true));
        var app = Assert.IsAssignableFrom<HNZStandardAppManager>(QRXAppManager.instance);
        // The link must not even wait as a pending code for later.
        Assert.Null(app.PendingBadgeRestoreCode);

        Assert.True(app.SaveApplicationState(true, true, false));
        var store = QRXStorageManager.instance!.thePlayerPrefs!;
        // An empty store would pass the key check below without proving anything.
        Assert.NotEmpty(store.Entries);
        string[] keys = { HNZWeeklyEventsManager.KeyRefresh, HNZWeeklyEventsManager.KeyDealsCompleted, HNZWeeklyEventsArchives.NumWeekArchivesKey, "0BadgeEarned", HNZWeeklyEventsManager.KeyDelayStart };
        Assert.All(keys, k => Assert.DoesNotContain(store.Entries, e => e.Key == k));
    }
}

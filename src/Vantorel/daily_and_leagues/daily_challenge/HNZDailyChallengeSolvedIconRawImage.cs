/*
 * Keeps a picture in step with a day record's status while holding one asset handle at a time:
 * SetStatus releases the old handle before it loads the next, and destruction goes through
 * UnloadResources.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The day's status picture loaded from the manager's images; the handle is released when replaced or unloaded.</summary>
public class HNZDailyChallengeSolvedIconRawImage : HNZDailyChallengeSolvedIcon
{
    public RawImage? image;
    [NonSerialized] public QRXAsset<Texture>? dayStatusAsset;

    public override void SetStatus(HNZDailyChallengeDayRecord record)
    {
        dayStatusAsset.UnloadSafely();
        dayStatusAsset = null;
        if (HNZDailyChallengeManager.instance?.uiImages is not { } images || image is null) return;
        dayStatusAsset = images.LoadImageForDayStatus(record.status);
        image.texture = dayStatusAsset.asset;
    }

    public override void UnloadResources()
    {
        // The image drops the texture before its handle is released, so it does not keep pointing
        // at an unloaded picture.
        if (image is not null) image.texture = null;
        dayStatusAsset.UnloadSafely();
        dayStatusAsset = null;
    }

    protected override void OnDestroy()
    {
        UnloadResources();
        base.OnDestroy();
    }
}

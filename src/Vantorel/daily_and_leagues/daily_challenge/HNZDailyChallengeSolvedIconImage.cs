/*
 * Turns a day record's status into one of three preset sprites and puts it on the image, doing
 * nothing when no image is set.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The same three-way picture from three sprites set on it; loads nothing.</summary>
public class HNZDailyChallengeSolvedIconImage : HNZDailyChallengeSolvedIcon
{
    public Image? image;
    public Sprite? solvedImage, solvedJeweledImage, unsolvedImage;

    public override void SetStatus(HNZDailyChallengeDayRecord record)
    {
        if (image is null) return;
        // Statuses other than the two completed ones fall through to the unsolved sprite.
        image.sprite = record.status switch
        {
            HNZDailyChallengeDayStatus.CompletedOnTime => solvedJeweledImage,
            HNZDailyChallengeDayStatus.CompletedLate => solvedImage,
            _ => unsolvedImage,
        };
    }
}

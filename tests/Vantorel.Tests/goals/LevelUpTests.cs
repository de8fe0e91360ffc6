/*
 * Checks the level-up dialog, the experience overlay and the gender picker by driving them through
 * a simulated UI world. Each test puts the player near a level threshold, opens a dialog or starts
 * a sequence, steps frames, and then reads the views, the sounds played and the manager's state.
 * The world starts at level 9 with 40 experience, so 60 more reaches level 10, where the female
 * and male titles differ. Frame counts matter: a short run looks at the state before a delay or
 * clip has ended, a longer one at the state after it.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Core;
using Vantorel.Goals;
using Vantorel.UI;

namespace Vantorel.Tests.goals;

public sealed class LevelUpTests : IDisposable
{
    private ProgressionUIWorld w = new(9, 40);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Searches the displayed views anew on each call, so null means that no level-up dialog is on
    /// screen at that moment.
    /// </summary>
    private HNZLevelUpController? Dialog() => w.ui.GetDisplayedViews().OfType<HNZLevelUpController>().FirstOrDefault();
    private HNZGenderPickerController? Picker() => w.ui.GetDisplayedViews().OfType<HNZGenderPickerController>().FirstOrDefault();

    // (level, celebrated): the default interval is 50.
    [Theory]
    [InlineData(50u, true)]
    [InlineData(49u, false)]
    public void ASignificantLevel_IsCelebrated_AndItsSoundPlaysAfterTheDelay(uint level, bool celebrated)
    {
        // A level is celebrated when it is a multiple of the interval: 50 is, 49 is not. Setting
        // the value here keeps the rows valid whatever the table's default is.
        w.manager.levelData!.significantLevelUpInterval = 50;
        w.manager.SetPlayerLevel(level);
        var dialog = w.ui.ShowLevelUpDialog(level, null, w.manager.GetRewardTextForPlayerLevel(level), null)!;
        w.Frames(4);
        Assert.Equal(celebrated, dialog.currentlyDisplayedElement!.significantLevelObject!.ActiveSelf);
        Assert.Equal($"You've reached level {level}!", dialog.currentlyDisplayedElement.txtLevel!.text);
        Assert.False(dialog.currentlyDisplayedElement.txtReward!.gameObject.ActiveSelf);   // no title at 49 or 50
        w.Frames(30);
        // The plain popup sound is expected for both rows; the celebration sound is expected in
        // addition to it, for level 50 alone.
        var sounds = w.SoundsPlayed();
        Assert.Contains("progressionLevelUpPopup", sounds);
        Assert.Equal(celebrated, sounds.Contains("progressionLevelUpPopupCelebration"));
    }

    // (width, height): a phone window and a wide one, where the dialog once reached under the bar.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheDialog_StaysClearOfTheBar_AndTheCelebrationsGlowOfTheTitleAndTheLevelLine(int width, int height)
    {
        // The window size is fixed when a world is built, so this test makes its own and disposes
        // it at the end of the method.
        using var world = new ProgressionUIWorld(9, 40, width: width, height: height);
        // An interval of 10 makes level 10 significant, which turns on the glow measured below.
        world.manager.levelData!.significantLevelUpInterval = 10;
        world.ui.ShowProgressionUI(false, null);
        var dialog = world.ui.ShowLevelUpDialog(10, null, "x", null)!;
        world.Frames(40);
        var e = dialog.currentlyDisplayedElement!;
        var bar = ((RectTransform)world.shown.presentationTarget!).WorldRect;
        var panel = (RectTransform)e.presentationTarget!;
        Assert.False(bar.Overlaps(panel.WorldRect), $"panel {panel.WorldRect} reaches under the bar {bar}");

        // The glow at the top of its pulse: 1.15 times its own size, in the panel's scale.
        var glow = (RectTransform)e.significantLevelObject!.transform;
        // The factor panel.WorldRect.Width / panel.rect.Width turns local units into world units.
        // A glow 200 wide in a panel drawn at half scale gives 200 * 1.15 / 2 * 0.5 = 57.5.
        float half = glow.rect.Width * 1.15f / 2f * panel.WorldRect.Width / panel.rect.Width;
        // The grown square is built around the glow's centre because a pulse widens it equally on
        // both sides; its width serves for the height too.
        var grown = new Rect(glow.WorldRect.Center.X - half, glow.WorldRect.Center.Y - half, 2f * half, 2f * half);
        var title = ((RectTransform)panel.Find("Face/Header")!).WorldRect;
        Assert.False(grown.Overlaps(title), $"glow {grown} over the title {title}");
        var level = ((RectTransform)e.levelTextParent!).WorldRect;
        Assert.False(grown.Overlaps(level), $"glow {grown} over the level line {level}");
    }

    [Fact]
    public void DismissingBeforeTheDelay_PlaysNoSound_AndLeavesTheBarsTitle()
    {
        // Title 2 is the newest one at level 9. Wearing the newest title is what makes the manager
        // move the player on to title 3 at level 10.
        w.manager.SetSelectedTitleID(2);
        w.ui.ShowProgressionUI(false, null);
        w.Frames(20);
        w.manager.AddExpToPlayer(60, false);    // level 10: the worn title moves on
        Assert.Equal(3, w.manager.titleId);
        bool done = false;
        var dialog = w.ui.ShowLevelUpDialog(10, null, "x", () => done = true)!;
        // One step of 0.05 s lets the dialog open but stays short of the sound's delay.
        w.Frame(0.05f);
        Assert.True(dialog.HandleBackButtonPressed());
        // Runs well past the delay, so a sound still scheduled after the dismissal would show up
        // in the assertion below.
        w.Frames(40);
        Assert.True(done);
        Assert.Null(Dialog());
        Assert.DoesNotContain("progressionLevelUpPopup", w.SoundsPlayed());
        // The manager already wears title 3, but the bar keeps the text it was shown with:
        // dismissing the dialog does not refresh it.
        Assert.Equal("Expert", w.shown.textCurrentTitle!.text);
    }

    [Fact]
    public void TheExperienceStep_ShowsTheBonusLines_AndACancelTakesExactlyOneChange()
    {
        var result = w.manager.AddExpForGameWon(0, true);   // first win and perfect
        // Queues a second change behind the win's own, so the count after the cancel can tell one
        // dequeue from a cleared queue.
        w.manager.AddExpToPlayer(5, true);
        var overlay = w.ui.experienceAnimationUI!.GetComponent<HNZExperienceAnimation>()!;
        var step = w.ui.CreateExperienceAnimationSequence(result.GetTotalExpApplied(), HNZExperienceAnimation.ClipType.Standard, true, result);
        bool completed = false;
        step.StartSequence(() => completed = true);
        w.Frames(10);
        // The header shows the total of the result passed in, 125, and leaves out the 5 queued
        // separately.
        Assert.Equal("+125 XP", overlay.headerLabel!.text);
        Assert.Equal("First win of the day bonus!\nPerfect game bonus!\n", overlay.xpBonusLabels[0].text);
        Assert.True(overlay.xpBonusLabelParent!.ActiveSelf);
        step.CancelSequence(true, true);
        // Two changes were queued and one is left. Cancelling also hides the overlay and does not
        // run the completion callback.
        Assert.Single(w.manager.queuedDeltas);
        Assert.False(overlay.gameObject.ActiveSelf);
        Assert.False(completed);

        // An XP event bonus has no line of its own, so a result with no other bonus must hide the
        // label's parent again after the earlier text.
        var xpEventOnly = new HNZGameWonExpResult { baseExpAdded = 10 };
        xpEventOnly.AddBonus(HNZGameWonExpResult.BonusType.XpEvent, 10);
        overlay.SetExperienceBonusText(xpEventOnly);
        Assert.False(overlay.xpBonusLabelParent.ActiveSelf);
    }

    [Fact]
    public void TheExperienceStep_LastsAsLongAsItsClip_ThenDequeuesItsChange()
    {
        w.manager.SetSelectedTitleID(2);
        // From 40 experience the base 50 would stop at 90; the bonus for the day's first win
        // carries the player over the threshold to level 10.
        var result = w.manager.AddExpForGameWon(50, false);
        Assert.Equal(2, w.manager.titleId);   // queued: the title moves when the change is shown
        var queue = new QRXSequenceQueue();
        queue.Enqueue(w.ui.CreateExperienceAnimationSequence(result.GetTotalExpApplied(), HNZExperienceAnimation.ClipType.Standard, false, result));
        bool done = false;
        queue.BeginSequences(() => done = true, null, null);
        // Partway through the clip the change must still be queued, because the step takes it from
        // the queue when it ends and not when it starts.
        w.Frames(30);
        Assert.False(done);
        Assert.Single(w.manager.queuedDeltas);
        w.Frames(40);
        Assert.True(done);
        Assert.Empty(w.manager.queuedDeltas);
        Assert.Equal(3, w.manager.titleId);   // the worn newest title moved on when the change was taken
    }

    // (gender chosen, level) → whether the picker follows the dialog
    [Theory]
    [InlineData(QRXGender.Unknown, 10u, true)]
    [InlineData(QRXGender.Male, 10u, false)]
    [InlineData(QRXGender.Unknown, 5u, false)]    // gender-neutral titles
    public void TheLevelUpStep_AsksForTheGender_OnlyWhenTheNewTitlesDiffer(QRXGender gender, uint level, bool picker)
    {
        w.manager.SetTitleGender(gender);
        w.manager.SetPlayerLevel(level);
        bool done = false;
        // The step opens the dialog itself and holds back its callback until the dialog, and the
        // picker if one follows, is finished.
        new HNZLevelUpAnimationSequence(level).StartSequence(() => done = true);
        w.Frames(20);
        Dialog()!.currentlyDisplayedElement!.HandleDoneButtonCallback();
        w.Frames(20);
        Assert.Equal(picker, Picker() is not null);
        // With a picker the step is still waiting here; without one, closing the dialog has
        // already completed it.
        Assert.Equal(!picker, done);
        if (!picker) return;
        Assert.Equal("Queen", Picker()!.currentlyDisplayedElement!.buttonFemale!.label!.text);
        // The picker reports the back button as handled yet stays open, so the player has to
        // choose a gender before the step can go on.
        Assert.True(Picker()!.HandleBackButtonPressed());
        w.Frames(5);
        Assert.NotNull(Picker());
        Picker()!.currentlyDisplayedElement!.GenderFemalePicked();
        w.Frames(20);
        Assert.True(done);
        Assert.Equal(QRXGender.Female, w.manager.titleGender);
        Assert.Null(Picker());
    }
}

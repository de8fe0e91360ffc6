using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>Shows the new-goals toast through the toast system: sized and placed above the toolbar, its animation after the slide-in.</summary>
public class HNZNewGoalToastController : HNZToastController
{
    /// <summary>The toast is sized to the toolbar's width and stands above its top (the standard interface's toolbar).</summary>
    public override void DoFirstUpdate()
    {
        SetDesiredWidth(HNZGoalToasts.ToolbarWidth());
        SetYPos(HNZGoalToasts.ToolbarTop());
    }

    public void SetDesiredWidth(float w) => ForEachSet(set => set.SetDesiredWidth(w));
    public void SetYPos(float y) => ForEachSet(set => set.SetYPos(y));
    public void SetXPos(float x) => ForEachSet(set => set.SetXPos(x));

    private void ForEachSet(Action<HNZNewGoalToastElement> act)
    {
        foreach (var set in instancedLayouts) if (set is HNZNewGoalToastElement element) act(element);
    }

    private HNZNewGoalToastElement? shown => currentlyDisplayedElement as HNZNewGoalToastElement;

    public override void AnimateIn()
    {
        HNZGoalsManager.PlaySound(HNZGoalsManager.instance?.audioHooks?.newGoalsNotify);
        base.AnimateIn();
    }

    public override void OnAnimatedIn() => shown?.StartNewGoalBadgeAnimationAfterDelay();

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        shown?.CleanUpAnimations();
        base.HandleLayoutChanged(argCurrentLayout);
    }

    public override void OnToastViewDismissed()
    {
        shown?.CleanUpAnimations();
        base.OnToastViewDismissed();
    }
}

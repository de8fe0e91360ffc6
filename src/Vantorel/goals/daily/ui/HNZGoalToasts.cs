using System.Globalization;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Goals;

/// <summary>
/// The goal toasts' place among the standard toasts: the two kinds registered with the toast system, and the
/// toolbar they are sized to and stand above (none: no scaling, the screen's bottom).
/// </summary>
public static class HNZGoalToasts
{
    /// <summary>Registers the goal-progress and new-goals kinds with their controller templates (a missing template registers nothing).</summary>
    public static void Register(HNZToastSystem system, HNZToastController? progressToastTemplate, HNZToastController? newGoalsToastTemplate)
    {
        system.AddToastSupport<HNZGoalsProgressToastConfig>(progressToastTemplate);
        system.AddToastSupport<HNZNewGoalsToastConfig>(newGoalsToastTemplate);
    }

    public static float ToolbarWidth() => HNZStandardUIManager.hnzInstance?.toolbar is HNZToolbarController bar ? bar.GetWidth() : 0f;

    public static float ToolbarTop() => HNZStandardUIManager.hnzInstance?.GetToolbarTop() ?? 0f;
}

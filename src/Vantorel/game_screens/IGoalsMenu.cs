namespace Vantorel.Game.Screens;

/// <summary>The goals menu (dormant goals feature) as the interface manager wires it.</summary>
public interface IGoalsMenu
{
    Action? onTutorialRequested { get; set; }
    Action? onDonePressed { get; set; }
    void AwardGoalsIfNeeded();
}

/// <summary>The goals tutorial (dormant goals feature): its close button's action.</summary>
public interface IGoalsTutorial
{
    Action? onClosePressed { get; set; }
}

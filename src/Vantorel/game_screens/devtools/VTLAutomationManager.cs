namespace Vantorel.Game.Screens;

/// <summary>What an unattended run would play (a developer aid nothing reads): the speed, the levels and how often each is played.</summary>
[Serializable]
public sealed class VTLAutomationManagerConfig
{
    public bool hyperSpeed;
    public float hyperSpeedTimeScale = 2f;
    public int maxNumContinues = 10;
    public int startLevelIndex;
    public int numLevelsToPlay = 1;
    public int numPlaysEachStage = 1;
    public int currentContinuesDisplay, currentLevelIndexDisplay, numPlaysOfCurrentStage;
    public int currentTargetLevelIndex = -1;
    public VTLAutomationGameplayBehaviour? currentGameplayBehaviour;

    public bool maxNumReplaysCurrentStageReached => numPlaysOfCurrentStage >= numPlaysEachStage;
    public int maxLevelIndex => startLevelIndex + numLevelsToPlay;
}

/// <summary>How an unattended run would play a stage (no behaviour exists).</summary>
public abstract class VTLAutomationGameplayBehaviour : Vantorel.Core.VTLAsset { }

/// <summary>Holds the automation configuration; it has no behaviour of its own.</summary>
public class VTLAutomationManager : Vantorel.Engine.MonoBehaviour
{
    public VTLAutomationManagerConfig config = new();
    public bool playCounted;
}

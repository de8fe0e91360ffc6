// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The stage and currency events of the game flow, as the analytics layer reports them.</summary>
public interface IStageAnalytics : ISeam
{
    void InitialScene(bool isOnGameplayScreen);
    void StageStarted(VTLStageStartParameters parameters);
    /// <summary>The quit type is "Replay" or "SagaMap".</summary>
    void StageQuit(string quitType);
    void StageFailed();
    void StageCompleted();
    void StageWon();
    void ChapterCompleted();
    void LogMilestoneEventIfEligible(int levelIndex);
    void CurrencyEarned(int amount, string source);
    void RewardMeterEarned(int amount);
    void CurrencySpent(int amount, string source, string details);
}

using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Progress;

/// <summary>The whole collection as the ball manager reaches it.</summary>
public interface IBallRepository
{
    List<BallCollectionEntrySO> GetAllEntries();
    BallCollectionEntrySO? GetEntryById(string argId);
}

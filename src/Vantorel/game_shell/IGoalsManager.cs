using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>The goals feature (never enabled in this game).</summary>
public interface IGoalsManager : ISeam
{
    bool IsGoalsEnabled();
}

using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>What a stage button asks of the thing that plays its looks (the drawn look, or a recording fake in tests).</summary>
public interface IStageButtonAnimator
{
    void SetLookSet(VTLStageLookSet lookSet);
    void Play(int stateHash);
}

/*
 * Holds the winning animations, empty until assigned; the property returns the same array, so
 * edits through it show here.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The authored list of winning animations.</summary>
public class HNZWinningAnimationsListSO
{
    public HNZWinningAnimationBaseSO[] winningAnimationBaseSos = Array.Empty<HNZWinningAnimationBaseSO>();
    public HNZWinningAnimationBaseSO[] WinningAnimationBaseSos => winningAnimationBaseSos;
}

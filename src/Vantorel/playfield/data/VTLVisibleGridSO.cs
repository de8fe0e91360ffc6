using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>An authored visible grid; its asset name is the stage state's <c>visibleGridName</c>.</summary>
[AssetFolder(VTLVisibleGridSORepository.FolderName)]
public sealed class VTLVisibleGridSO : VTLAsset
{
    public VTLVisibleGrid VisibleGrid = new();
}

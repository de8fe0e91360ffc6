using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;


/// <summary>
/// The editor data of one manual power-up kind (every kind but the undo): its icon, the purchase confirmation's
/// header and body, and how many a purchase or a rewarded video adds. Authored under content/PowerupConfigs.
/// </summary>
[AssetFolder(FolderName)]
public sealed class VTLPowerupConfiguration : VTLAsset
{
    public const string FolderName = "PowerupConfigs";

    public PowerupTypes PowerupType;
    /// <summary>The icon, by image name.</summary>
    public string PowerupIcon = "";
    /// <summary>The confirmation's header (a localisation key's name, or plain text).</summary>
    public string PowerupName = "";
    public int QuantityGiven = 3;
    /// <summary>The confirmation's body (a localisation key's name, or plain text).</summary>
    public string description = "";

    public static VTLPowerupConfiguration? Load(string name) => PlayfieldContent.TryLoad<VTLPowerupConfiguration>(FolderName, name);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (PowerupType is PowerupTypes.INVALID or PowerupTypes.MAXIMUM or PowerupTypes.Undo) yield return (nameof(PowerupType), "names no configurable power-up");
        if (QuantityGiven <= 0) yield return (nameof(QuantityGiven), "must be above 0");
    }
}

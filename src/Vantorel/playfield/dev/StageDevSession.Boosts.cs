using Vantorel.Core;

namespace Vantorel.Game.Playfield;

// A developer stage can start with boosts, as if they had been chosen before the stage.
public sealed partial class StageDevSession
{
    /// <summary>Names of boost configurations (content/BoostConfigs) every deal starts with, in order.</summary>
    public List<string> boostNames = new();

    /// <summary>Once the stage is ready: each boost is queued and applied, then the boosts play in order.</summary>
    private void PlayBoostsAtStart(StageController controller)
    {
        if (boostNames.Count == 0) return;
        var boosts = new List<VTLBoostConfigurationBase>();
        foreach (var name in boostNames)
        {
            if (PlayfieldContent.TryLoad<VTLBoostConfigurationBase>(VTLBoostConfigurationBase.FolderName, name) is { } boost) boosts.Add(boost);
            else QRXLogger.LogError($"There is no boost configuration \"{name}\"; the stage starts without it.");
        }
        if (boosts.Count == 0) return;
        controller.RegisterOnReadyListener(() =>
        {
            foreach (var boost in boosts)
            {
                controller.AddBoost(boost);
                boost.OnGameStart();
            }
            controller.AwardBoosts();
            controller.StartBoostSequence();
        });
    }
}

using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Shell;

/// <summary>Which music would play in which mode: forwards to the provider of the current mode. Nothing in this game plays music.</summary>
public class OrbalonMusicProvider : QRXMusicProviderBaseSO
{
    public QRXMusicProviderBaseSO? gameplayMusicProvider, challengeLevelMusicProvider, sagaMapMusicProvider;
    public QRXMusicProviderBaseSO? currentMusicProvider { get; set; }
    public OrbalonMusicMode currentMusicMode { get; set; }

    public void Init()
    {
        currentMusicProvider = gameplayMusicProvider;
        currentMusicMode = OrbalonMusicMode.GameplayNormal;
    }

    /// <summary>Takes the provider of the mode; false when the mode is the current one.</summary>
    public bool SetMusicProvider(OrbalonMusicMode mode)
    {
        if (mode == currentMusicMode) return false;
        currentMusicMode = mode;
        currentMusicProvider = mode switch
        {
            OrbalonMusicMode.SagaMap => sagaMapMusicProvider,
            OrbalonMusicMode.GameplayChallenge => challengeLevelMusicProvider,
            _ => gameplayMusicProvider,
        };
        return true;
    }

    public override AudioClip? GetNextSong() => currentMusicProvider?.GetNextSong();
    public override float GetNextVolume() => currentMusicProvider?.GetNextVolume() ?? 1f;
    public override bool NoSongsLeftBeforeLooping() => currentMusicProvider?.NoSongsLeftBeforeLooping() ?? false;
    public override void UnloadAllMusicClips() => currentMusicProvider?.UnloadAllMusicClips();
}

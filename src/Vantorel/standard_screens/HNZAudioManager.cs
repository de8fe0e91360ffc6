using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The game-feature layer's audio manager: the core audio manager plus the table of standard sounds.</summary>
public abstract class HNZAudioManager : QRXAudioManager
{
    /// <summary>The registered audio manager of the running world when it is one of the game-feature layer, else null.</summary>
    public static HNZAudioManager? hnzInstance => instance as HNZAudioManager;

    /// <summary>The table of standard sounds the framework's screens play.</summary>
    public abstract HNZAudioHooks? hnzAudioHooks { get; }
}

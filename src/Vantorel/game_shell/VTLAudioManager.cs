using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Shell;

/// <summary>
/// The game's audio manager: holds the game's sound table, answers the sound switch from the user settings, and
/// can play a sound so that a second request while it still plays is ignored.
/// </summary>
public class VTLAudioManager : HNZAudioManager
{
    private static readonly RuntimeLocal<VTLAudioManager?> gameSlot = new();

    public VTLAudioHooks? vtlAudioHooks;

    /// <summary>The sounds started through <see cref="PlayUniqueAudioHook"/> that have not finished.</summary>
    public readonly List<HNZAudioHook> activeUniqueAudioHooks = new();

    /// <summary>Raised when the sound or music switch changes; burning bricks start or stop their burn loop.</summary>
    public QRXEvent onAudioSettingsChanged = new();

    public static VTLAudioManager? gameInstance
    {
        get => gameSlot.Value;
        set => gameSlot.Value = value;
    }

    public VTLAudioHooks? VTLAudioHooks => vtlAudioHooks;
    public override HNZAudioHooks? hnzAudioHooks => vtlAudioHooks;
    public override bool isAudioEnabled => OrbalonUserSettings.instance.areSoundsEnabled;

    protected override void Awake()
    {
        base.Awake();
        gameInstance = this;
    }

    /// <summary>Plays the hook once unless it is still playing from an earlier call; it is free again when that play completes (or is refused).</summary>
    public void PlayUniqueAudioHook(HNZAudioHook? hook)
    {
        if (hook is null || activeUniqueAudioHooks.Contains(hook)) return;
        activeUniqueAudioHooks.Add(hook);
        PlayAudioHook(hook, () => activeUniqueAudioHooks.Remove(hook), 0f, 1);
    }

    public void HandleAudioSettingsChanged() => onAudioSettingsChanged.Trigger();
}

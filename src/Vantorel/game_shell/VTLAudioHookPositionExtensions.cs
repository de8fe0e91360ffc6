using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>Playing an array of hooks by a position the caller knows.</summary>
public static class VTLAudioHookPositionExtensions
{
    /// <summary>
    /// Plays the hook at the index; an index outside the array (or an empty entry) plays nothing and the
    /// completion runs at once, as for any refused play.
    /// </summary>
    public static QRXAudioRequest? PlayAtPosition(this QRXAudioHook[]? hooks, int index, Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
    {
        if (hooks is null || index < 0 || index >= hooks.Length || hooks[index] is null || QRXAudioManager.instance is not { } audio)
        {
            onComplete?.Invoke();
            return null;
        }
        return audio.PlayAudioHook(hooks[index], onComplete, delay, numTimesToPlay);
    }

    /// <summary>Plays the hook at the index clamped to the array's last entry.</summary>
    public static QRXAudioRequest? PlayAtClampedPosition(this QRXAudioHook[]? hooks, int index, Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        => hooks.PlayAtPosition(hooks is null || hooks.Length == 0 ? -1 : Math.Clamp(index, 0, hooks.Length - 1), onComplete, delay, numTimesToPlay);
}

using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>Plays an audio hook once when it is set.</summary>
public static class VTLPopupSound
{
    public static void Play(QRXAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }
}

/*
 * Plays the shared sound for a changed setting, and stays silent when no hook is configured.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

internal static class HNZListViewSounds
{
    public static void PlaySettingChanged()
    {
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultSettingChangedSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }
}

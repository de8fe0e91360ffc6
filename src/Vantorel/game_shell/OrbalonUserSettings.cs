using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Shell;

/// <summary>
/// The player's three switches (sound effects, music, advanced aim line), saved and loaded by the application
/// manager; missing keys mean on. Before the saved state is loaded all three are off. Sound and music changes are
/// passed on to the ad plug-in and the audio manager. One instance per running world.
/// </summary>
public sealed class OrbalonUserSettings : QRXISaveable
{
    public const string SOUNDS_ENABLED_KEY = "SoundsEnabled";
    public const string MUSIC_ENABLED_KEY = "MusicEnabled";
    public const string USE_ADVANCED_AIMLINE_KEY = "UseAdvancedAimline";

    private static readonly RuntimeLocal<OrbalonUserSettings> settings = new(() => new OrbalonUserSettings());

    /// <summary>The settings of the running world (a new world starts with a new, unloaded one).</summary>
    public static OrbalonUserSettings instance => settings.Value;

    public bool areSoundsEnabled { get; private set; }
    public bool isMusicEnabled { get; private set; }
    public bool useAdvancedAimline { get; private set; }

    public void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetBool(SOUNDS_ENABLED_KEY, areSoundsEnabled);
        argWriter.SetBool(MUSIC_ENABLED_KEY, isMusicEnabled);
        argWriter.SetBool(USE_ADVANCED_AIMLINE_KEY, useAdvancedAimline);
    }

    public void LoadMyData(QRXIStorageReader argReader)
    {
        areSoundsEnabled = argReader.GetBool(SOUNDS_ENABLED_KEY, true);
        isMusicEnabled = argReader.GetBool(MUSIC_ENABLED_KEY, true);
        useAdvancedAimline = argReader.GetBool(USE_ADVANCED_AIMLINE_KEY, true);
    }

    public void SetAreSoundsEnabled(bool value)
    {
        areSoundsEnabled = value;
        QRXSeam<IAdManager>.instance?.SetAdAudioEnabled(value);
        VTLAudioManager.gameInstance?.HandleAudioSettingsChanged();
    }

    public void SetIsMusicEnabled(bool value)
    {
        isMusicEnabled = value;
        VTLAudioManager.gameInstance?.HandleAudioSettingsChanged();
    }

    /// <summary>Only the switch: the aim line reads it.</summary>
    public void SetUseAdvancedAimline(bool value) => useAdvancedAimline = value;
}

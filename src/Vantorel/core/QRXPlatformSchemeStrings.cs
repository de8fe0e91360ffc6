using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Authored configuration: one text per platform, store and environment; <see cref="value"/> is the one this build uses.</summary>
public class QRXPlatformSchemeStrings
{
    public QRXPlatformSchemeString[] platformSchemeStrings = { new() };
    public bool lastValidationFailedWithMissingDevice;
    public bool lastValidationFailedWithDuplicateDevice;

    /// <summary>The text of the Android store build in production.</summary>
    public string? value => GetValue(QRXPlatformTypeiOS.Free, QRXPlatformTypeAndroid.Google, QRXEnvironmentTypeFlags.Prod);

    /// <summary>The first matching entry's text; the last entry's when none matches; null without entries.</summary>
    public string? GetValue(QRXPlatformTypeiOS argIOS, QRXPlatformTypeAndroid argAndroid, QRXEnvironmentTypeFlags argEnvironment)
    {
        if (platformSchemeStrings is null || platformSchemeStrings.Length == 0) return null;
        foreach (var entry in platformSchemeStrings)
            if (entry.IsMatch(argIOS, argAndroid, argEnvironment)) return entry.value;
        return platformSchemeStrings[^1].value;
    }

    /// <summary>Authoring check: every environment and device has exactly one entry.</summary>
    public void Validate()
    {
        lastValidationFailedWithMissingDevice = false;
        lastValidationFailedWithDuplicateDevice = false;
        var devices = new (RuntimePlatform platform, QRXPlatformTypeiOS ios, QRXPlatformTypeAndroid android)[]
        {
            (RuntimePlatform.IPhonePlayer, QRXPlatformTypeiOS.Free, 0),
            (RuntimePlatform.IPhonePlayer, QRXPlatformTypeiOS.Paid, 0),
            (RuntimePlatform.Android, 0, QRXPlatformTypeAndroid.Google),
            (RuntimePlatform.Android, 0, QRXPlatformTypeAndroid.Amazon),
        };
        foreach (QRXEnvironmentTypeFlags env in Enum.GetValues<QRXEnvironmentTypeFlags>())
            foreach (var d in devices)
            {
                int matches = platformSchemeStrings.Count(e => e.IsMatch(d.platform, d.ios, d.android, env));
                if (matches == 0) lastValidationFailedWithMissingDevice = true;
                else if (matches > 1) lastValidationFailedWithDuplicateDevice = true;
            }
    }
}

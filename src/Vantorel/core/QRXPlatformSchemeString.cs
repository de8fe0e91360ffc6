using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>One configuration text with the platforms, stores and environments it serves.</summary>
[Serializable]
public class QRXPlatformSchemeString
{
    public string value = "";
    public QRXPlatformTypeiOS platformTypeiOS = QRXPlatformTypeiOS.Free | QRXPlatformTypeiOS.Paid;
    public QRXPlatformTypeAndroid platformTypeAndroid = QRXPlatformTypeAndroid.Google | QRXPlatformTypeAndroid.Amazon;
    public QRXEnvironmentTypeFlags environmentType = (QRXEnvironmentTypeFlags)31;

    /// <summary>Every requested Android bit and every requested environment bit is set (the iOS bits are not tested in this build).</summary>
    public bool IsMatch(QRXPlatformTypeiOS argIOS, QRXPlatformTypeAndroid argAndroid, QRXEnvironmentTypeFlags argEnvironment)
        => (platformTypeAndroid & argAndroid) == argAndroid && (environmentType & argEnvironment) == argEnvironment;

    /// <summary>The form that tests the given platform's store bits (Android or iPhone), then the environment bits.</summary>
    public bool IsMatch(RuntimePlatform argPlatform, QRXPlatformTypeiOS argIOS, QRXPlatformTypeAndroid argAndroid, QRXEnvironmentTypeFlags argEnvironment)
    {
        bool store = argPlatform switch
        {
            RuntimePlatform.Android => (platformTypeAndroid & argAndroid) == argAndroid,
            RuntimePlatform.IPhonePlayer => (platformTypeiOS & argIOS) == argIOS,
            _ => false,
        };
        return store && (environmentType & argEnvironment) == argEnvironment;
    }
}

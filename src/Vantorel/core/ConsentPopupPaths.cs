namespace Vantorel.Core;

/// <summary>The four consent popups.</summary>
public enum ConsentPopupKind { GDPRConsent, CCPAConsent, Revoked, OptOut }

/// <summary>The copies of each consent popup: phones have a portrait and a landscape copy, tablets one.</summary>
public enum ConsentPopupLayout { PhonePortrait, PhoneLandscape, Tablet }

/// <summary>Where the consent popups' templates are registered in the resources.</summary>
public static class ConsentPopupPaths
{
    public const string Folder = "UserDataRights";

    public static string Of(ConsentPopupKind kind, ConsentPopupLayout layout) => $"{Folder}/{kind}_{layout}";
}

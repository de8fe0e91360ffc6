namespace Vantorel.Platform;

/// <summary>Result of the app-services dependency check.</summary>
public enum AppServicesDependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

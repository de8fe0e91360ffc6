/*
 * Tells platforms apart by one value.
 */
namespace Vantorel.Engine;

/// <summary>
/// An unset value reads as LinuxPlayer, which is 0.
/// </summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/*
 * Supplies the date by which the application manager picks a burst promotion.
 */
using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>The server clock.</summary>
public interface IServerTimeManager : ISeam
{
    /// <summary>
    /// With no clock registered, the application manager uses QRXDateTime.Now instead.
    /// </summary>
    DateTime currentTime { get; }
}

namespace Vantorel.Services;

/// <summary>A clock: the moment it reads now. The server clock (<see cref="QRXServerTimeManager"/>) is one.</summary>
public interface QRXITimeProvider
{
    DateTime currentTime { get; }
}

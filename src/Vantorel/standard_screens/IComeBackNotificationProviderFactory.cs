using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>Makes the come-back notification provider with the game's title and its three texts.</summary>
public interface IComeBackNotificationProviderFactory : ISeam
{
    IComeBackNotificationProvider Create(string appName, string message1, string message2, string message3);
}

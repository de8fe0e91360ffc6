using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>The notification manager (only started by the application manager).</summary>
public interface INotificationManager : ISeam
{
    void DoFirstUpdate();
}

namespace Vantorel.Core;

/// <summary>The link manager's reception of a deep link.</summary>
public interface IDeepLinkReceiver : ISeam
{
    void OnLinkReceived(string link);
}

using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The link manager: queued deep links and their handlers.</summary>
public interface ILinkManager : ISeam
{
    /// <summary>Tries the queued links whose handlers accept the context; true when one was handled.</summary>
    bool AttemptHandleLink(QRXLinkHandlingContext context);
}

using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>Opening the promoted apps' links: only http, https and the store's own scheme are opened (a remote document names them).</summary>
public static class HNZCrossPromoLinks
{
    public static bool IsOpenable(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "market" && url!.All(c => !char.IsControl(c));

    /// <summary>Opens the link when it may be opened; false (logged) otherwise.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            QRXLogger.LogWarning("HNZCrossPromoManager - a promotion's link that is not http, https or a store link is not opened.");
            return false;
        }
        Application.OpenUrl(url!);
        return true;
    }
}

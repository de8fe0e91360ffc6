using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The terms-of-service update prompt, as the standard application manager drives it.</summary>
public interface ITermsOfServiceUpdatePrompt : QRXISaveable, ISeam
{
    void OnFreshInstall();
    void OnAdParamsReady();
    bool ShouldShow();
    void Show();
}

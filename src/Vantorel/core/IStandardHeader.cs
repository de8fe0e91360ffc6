namespace Vantorel.Core;

/// <summary>The standard interface manager's header, as far as the loading screen touches it.</summary>
public interface IStandardHeader : ISeam
{
    void UpdateBannerAdVisibility();
}

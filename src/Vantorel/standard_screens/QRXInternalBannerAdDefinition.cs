namespace Vantorel.Standard;

/// <summary>The house banner handed to banner displayers: its picture and the click and attribution links per store.</summary>
public sealed class QRXInternalBannerAdDefinition
{
    public Vantorel.Engine.Sprite? image;
    public string iosClickUrl = "", iosAttributionLink = "";
    public string androidClickUrl = "", androidAttributionLink = "";
    public string amazonClickUrl = "", amazonAttributionLink = "";
}

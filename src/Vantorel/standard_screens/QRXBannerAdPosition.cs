namespace Vantorel.Standard;

/// <summary>Where the ad plug-in places its banner (passed to the plug-in as its equal position).</summary>
public enum QRXBannerAdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, BottomLeft = 4, BottomCenter = 5, BottomRight = 6 }

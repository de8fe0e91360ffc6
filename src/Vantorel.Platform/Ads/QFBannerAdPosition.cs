/*
 * Names the positions that IBannerix2Client.showBanner accepts, with explicit numeric values.
 */
namespace Vantorel.Platform;

public enum QFBannerAdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, BottomLeft = 4, BottomCenter = 5, BottomRight = 6 }

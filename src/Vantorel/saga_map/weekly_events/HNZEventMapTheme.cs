/*
 * Carries one event's map colours and background sprite name as plain mutable fields, with no
 * checks.
 */
using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>Saga-map colours and background of an event.</summary>
public sealed class HNZEventMapTheme
{
    /// <summary>
    /// These have no initializer, so they start as default(Color), unlike the decoration colours
    /// below, which stay white until set.
    /// </summary>
    public Color mapBackgroundColor, mapPathColor, mapPathFilledColor, StartColor, nodeBaseColor, nodeDarkColor, nodeOuterCircleColor,
        nodeOutlineColor, nodeOutlineFilledColor, subheaderColor, dividerColor, progressionColor, buttonColor;
    public Color decorationNodeCenterColor = Color.White, decorationNodeIconLockedColor = Color.White, decorationNodeIconUnlockedColor = Color.White,
        decorationCardBackColor = Color.White, decorationCardBackOutlineColor = Color.White, decorationHighLightColor = Color.White;
    public string mapBackgroundSprite = "";
}

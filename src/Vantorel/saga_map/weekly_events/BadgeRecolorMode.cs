/*
 * Chooses which badges are recoloured; the values combine as bits: 1 | 2 = 3, RecolorBoth.
 */
namespace Vantorel.SagaMap;

public enum BadgeRecolorMode { NoRecolor = 0, RecolorLocked = 1, RecolorUnlocked = 2, RecolorBoth = 3 }

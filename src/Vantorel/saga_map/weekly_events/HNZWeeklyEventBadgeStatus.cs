/*
 * Ranks badges; archives save these numbers and compare them, so order matters.
 */
namespace Vantorel.SagaMap;

public enum HNZWeeklyEventBadgeStatus { NONE = 0, FirstBadge = 1, SecondBadge = 2, ThirdBadge = 3, FourthBadge = 4, FifthBadge = 5 }

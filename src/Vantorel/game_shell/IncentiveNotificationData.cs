namespace Vantorel.Game.Shell;

/// <summary>The data of a tapped incentive notification.</summary>
public sealed record IncentiveNotificationData(string message, string timeIntervalCode, int rewardAmount);

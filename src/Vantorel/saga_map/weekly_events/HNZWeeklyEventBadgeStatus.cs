using Vantorel.Engine;
using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

public enum HNZWeeklyEventBadgeStatus { NONE = 0, FirstBadge = 1, SecondBadge = 2, ThirdBadge = 3, FourthBadge = 4, FifthBadge = 5 }

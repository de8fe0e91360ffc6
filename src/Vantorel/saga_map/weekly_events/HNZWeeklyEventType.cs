using Vantorel.Engine;
using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

public enum HNZWeeklyEventType { TRAVEL = 1, HOLIDAY = 2 }

/*
 * Numbers event kinds for saving; 0 is undefined and loads as HOLIDAY.
 */
namespace Vantorel.SagaMap;

public enum HNZWeeklyEventType { TRAVEL = 1, HOLIDAY = 2 }

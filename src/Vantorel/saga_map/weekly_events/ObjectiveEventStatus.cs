/*
 * Numbers an objective event's stages in ascending order, from NONE at 0 to COMPLETE at 3.
 */
namespace Vantorel.SagaMap;

public enum ObjectiveEventStatus { NONE = 0, STARTED = 1, MIDWAY = 2, COMPLETE = 3 }

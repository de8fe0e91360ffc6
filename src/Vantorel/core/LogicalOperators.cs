/*
 * Names six comparisons, whose explicit numbers survive reordering of the members.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

public enum LogicalOperators
{
    LessThan = 0,
    LessThanOrEqual = 1,
    Equal = 2,
    NotEqual = 3,
    GreaterThanOrEqual = 4,
    GreaterThan = 5,
}

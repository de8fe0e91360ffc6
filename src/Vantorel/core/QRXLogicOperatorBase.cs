/*
 * Compares a left-hand value with storedRhs using the operator in logicOp. Evaluate works out
 * order and equality first, then selects the result, so both fields must be set before the call.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>A comparison of a value against a stored right-hand value.</summary>
public class QRXLogicOperatorBase<T> where T : IComparable<T>
{
    public LogicalOperators logicOp;
    public T storedRhs = default!;

    public bool Evaluate(T argLhs)
    {
        // A null left side sorts before a non-null one and level with null, which avoids calling
        // CompareTo on null.
        int order = argLhs is null ? (storedRhs is null ? 0 : -1) : argLhs.CompareTo(storedRhs);
        bool equal = EqualityComparer<T>.Default.Equals(argLhs, storedRhs);
        return logicOp switch
        {
            LogicalOperators.LessThan => order < 0,
            LogicalOperators.LessThanOrEqual => order < 0 || equal,
            LogicalOperators.Equal => equal,
            LogicalOperators.NotEqual => !equal,
            LogicalOperators.GreaterThanOrEqual => order > 0 || equal,
            LogicalOperators.GreaterThan => order > 0,
            _ => false,
        };
    }
}

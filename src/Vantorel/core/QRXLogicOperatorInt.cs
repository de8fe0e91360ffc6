/*
 * Fixes the comparison type to int and inherits Evaluate unchanged.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

public class QRXLogicOperatorInt : QRXLogicOperatorBase<int> { }

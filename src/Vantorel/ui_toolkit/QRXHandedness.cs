/*
 * Opposite signs, so negating one side's value gives the other.
 */
namespace Vantorel.UI;

public enum QRXHandedness { Left = -1, Right = 1 }

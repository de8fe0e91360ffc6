using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>A pair of 32-bit integers (frame-rate steps read it as seconds and frames per second).</summary>
public class QRXIntTuple : QRXTuple<int, int>
{
    public QRXIntTuple(int argNum1, int argNum2) : base(argNum1, argNum2) { }
}

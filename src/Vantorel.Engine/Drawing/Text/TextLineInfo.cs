/*
 * Describes one laid-out line: its vertical place, trimmed width and range of runs.
 */
using System.Numerics;
using System.Text;

namespace Vantorel.Engine;

public struct TextLineInfo
{
    public float Top;
    public float Height;
    /// <summary>Width without trailing spaces.</summary>
    public float Width;
    public int FirstRun;
    public int RunCount;
}

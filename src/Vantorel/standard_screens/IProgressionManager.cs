/*
 * Lets callers ask through a seam whether progression is enabled.
 */
using Vantorel.Core;

namespace Vantorel.Standard;

public interface IProgressionManager : ISeam
{
    bool IsProgressionEnabled();
}

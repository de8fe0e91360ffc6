using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

// ----- options -----

/// <summary>A cosmetic option; <see cref="uniqueId"/> identifies it everywhere, <see cref="sortNumber"/> orders the grid.</summary>
public abstract class HNZCustomizationOption
{
    public string name = "";
    public int _uniqueId;
    public int _sortNumber;
    public int uniqueId => _uniqueId;
    public int sortNumber => _sortNumber;
}

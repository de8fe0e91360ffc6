using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

// ----- entry models -----

/// <summary>A row of a list menu; <see cref="ID"/> is what the lookups match.</summary>
public abstract class HNZListViewEntryModelBase
{
    public string ID = "";
    public abstract Type viewType { get; }
}

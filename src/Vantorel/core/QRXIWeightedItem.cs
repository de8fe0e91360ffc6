using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>An item with a weight for <see cref="QRXWeightedList{WeightedItemType}"/>.</summary>
public interface QRXIWeightedItem
{
    int weight { get; }
}

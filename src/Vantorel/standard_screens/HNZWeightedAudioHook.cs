using System.Text.Json.Serialization;
using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>A hook with a weight, for weighted picks.</summary>
public class HNZWeightedAudioHook : QRXIWeightedItem
{
    public HNZAudioHook audioHook = new();
    [JsonPropertyName("weight")] public int _weight = 1;

    [JsonIgnore] public int weight => _weight;
}

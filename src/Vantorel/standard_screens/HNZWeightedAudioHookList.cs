/*
 * Fixes the weighted list's item type to audio hooks, adding only constructors.
 */
using Vantorel.Core;

namespace Vantorel.Standard;

public class HNZWeightedAudioHookList : QRXWeightedList<HNZWeightedAudioHook>
{
    public HNZWeightedAudioHookList() { }
    public HNZWeightedAudioHookList(IEnumerable<HNZWeightedAudioHook> items) : base(items) { }
}

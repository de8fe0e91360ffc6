using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>A sound of the game-feature layer's tables; nothing beyond the core hook.</summary>
public class HNZAudioHook : QRXAudioHook
{
    public HNZAudioHook() { }
    public HNZAudioHook(AudioClip? argClip, bool argKeepInMemory) : base(argClip, argKeepInMemory) { }
}

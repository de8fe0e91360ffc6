using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Sounds driven by a particle system beside this component: when the live particle count rises over a frame a birth
/// sound plays, when it falls a death sound; at most one sound a frame however many particles came or went.
/// Derived components fill the two hook arrays in <see cref="AssignAudioHooks"/>.
/// </summary>
public abstract class QRXParticleAudioBase : MonoBehaviour
{
    private static readonly RuntimeLocal<Random> pickers = new(() => new Random(20240611));
    private static Random picker => pickers.Value;

    /// <summary>The particle system listened to; taken from this object before the first frame when not set.</summary>
    public IParticleCountSource? targetParticleSystem;
    protected QRXAudioHook[] onBirthSoundsHooks = Array.Empty<QRXAudioHook>();
    protected QRXAudioHook[] onDeathSoundsHooks = Array.Empty<QRXAudioHook>();
    protected int lastUpdateParticleCount;

    protected override void Start()
    {
        targetParticleSystem ??= GetComponent<IParticleCountSource>();
        AssignAudioHooks();
    }

    protected abstract void AssignAudioHooks();

    protected override void Update()
    {
        if (targetParticleSystem is null) return;
        var count = targetParticleSystem.particleCount;
        if (onBirthSoundsHooks is { Length: > 0 } && count > lastUpdateParticleCount) PlayBirthSound();
        else if (onDeathSoundsHooks is { Length: > 0 } && count < lastUpdateParticleCount) PlayDeathSound();
        lastUpdateParticleCount = count;
    }

    protected virtual void PlayBirthSound() => PlayOneOf(onBirthSoundsHooks);

    protected virtual void PlayDeathSound() => PlayOneOf(onDeathSoundsHooks);

    private static void PlayOneOf(QRXAudioHook[] hooks)
        => QRXAudioManager.instance?.PlayAudioHook(hooks[picker.Next(hooks.Length)], null, 0f, 1);
}

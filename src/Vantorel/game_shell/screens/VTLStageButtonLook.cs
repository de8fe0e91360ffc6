/*
 * Draws a stage button's look from one state hash and a clock. Play switches the state, restarts
 * the clock and sets the still parts of the look, while Update moves the parts of the states that
 * animate. Unlock is the state that ends by itself: when its time is over, Update calls Play with
 * the current state. SetLookSet, Play and the unlock animation all colour the button through
 * Apply. The tap shake runs on its own timer, so it can overlap any state.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// The drawn look of a stage button: a round face on its shadow with a rim and a shine, the number, the lock, the
/// stage type's badge, a glow and a ring that pulse on the current stage. It plays the look states: Locked (dimmed,
/// with the lock), Unlock (the lock shakes and bursts away while the face lights up), Current (pulsing), Pass (a pop
/// with a burst) and Passed.
/// </summary>
public class VTLStageButtonLook : MonoBehaviour, IStageButtonAnimator
{
    /// <summary>
    /// The phases are fractions of this time: the lock shakes until 0.45 (0.405 s), then grows and
    /// fades until 0.75 (0.675 s), while the colours light up from 0.4 to 0.8.
    /// </summary>
    public const float UnlockSeconds = 0.9f;
    public const float PassSeconds = 0.45f;

    public RectTransform? body, glow, ring, lockIcon, badge;
    public Image? face, rim, shadow, badgeIcon, badgeBack, glowImage, ringImage;
    public Text? number;
    public VTLStageLookSet lookSet = VTLStageLookSet.CreateDefaults()[0];

    [NonSerialized] private int state = VTLStageButtonStates.LockedHash;
    [NonSerialized] private float time;
    /// <summary>
    /// Seconds since the shake began; a negative value means that no shake is running.
    /// </summary>
    [NonSerialized] private float shakeTime = -1f;

    public string currentStateName => VTLStageButtonStates.NameOf(state);

    public void SetLookSet(VTLStageLookSet set)
    {
        lookSet = set;
        if (badge is not null) badge.gameObject.SetActive(set.badge is not null);
        if (set.badge is not null && badgeIcon is not null) badgeIcon.sprite = set.badge();
        if (badgeBack is not null) badgeBack.color = set.badgeBack;
        Apply(state == VTLStageButtonStates.LockedHash ? 0f : 1f);
    }

    public void Play(int stateHash)
    {
        state = stateHash;
        time = 0f;
        bool locked = stateHash == VTLStageButtonStates.LockedHash || stateHash == VTLStageButtonStates.UnlockHash;
        if (lockIcon is not null)
        {
            lockIcon.gameObject.SetActive(locked);
            // An unlock leaves the lock enlarged and transparent, so scale, angle and colour are
            // put back in case the button is locked again.
            lockIcon.LocalScale = Vector3.One;
            lockIcon.LocalEulerAngles = Vector3.Zero;
        }
        if (lockIcon?.GetComponent<Image>() is { } lockImage) lockImage.color = Color.White;
        bool current = stateHash == VTLStageButtonStates.CurrentHash;
        glow?.gameObject.SetActive(current);
        ring?.gameObject.SetActive(current);
        if (body is not null) body.LocalScale = Vector3.One;
        Apply(locked ? 0f : 1f);
        if (stateHash == VTLStageButtonStates.PassHash && transform is RectTransform rt) VTLUIBurst.Play(rt, Vector2.Zero, VTLSelectArt.Gold, 16);
    }

    /// <summary>A short shake (a tap on a locked stage).</summary>
    public void Shake() => shakeTime = 0f;

    /// <summary>Colours between the locked look (0) and the lit one (1).</summary>
    private void Apply(float lit)
    {
        // At lit 0 a colour goes 70% of the way to this grey and is then darkened: a red of 255
        // becomes about 141, then about 113.
        var grey = Color.FromBytes(92, 88, 120);
        Color Mix(Color c) => Color.Lerp(Color.Lerp(c, grey, 0.7f) * new Color(0.8f, 0.8f, 0.85f, 1f), c, lit);
        if (face is not null) face.color = Mix(lookSet.face);
        if (rim is not null) rim.color = Mix(lookSet.rim);
        if (shadow is not null) shadow.color = Mix(lookSet.shadow);
        if (number is not null) number.color = Color.Lerp(Color.FromBytes(190, 186, 210), Color.White, lit);
        if (badgeIcon is not null) badgeIcon.color = Color.Lerp(new Color(0.6f, 0.6f, 0.6f, 1f), Color.White, lit);
        if (glowImage is not null) glowImage.color = lookSet.glow.WithAlpha(0.85f);
        if (ringImage is not null) ringImage.color = lookSet.glow;
    }

    protected override void Update()
    {
        // Unscaled time keeps the look moving while the game's time scale is zero.
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        time += dt;
        if (state == VTLStageButtonStates.CurrentHash)
        {
            float s = 1f + 0.06f * MathF.Sin(time * 5.2f);
            if (body is not null) body.LocalScale = new Vector3(s, s, 1f);
            if (glow is not null) glow.LocalScale = new Vector3(s * 1.04f, s * 1.04f, 1f);
            // A sawtooth from 0 to 1 about every 1.1 s: the ring grows from 1 to 1.55 while its
            // alpha falls from 0.9 to 0, so the jump back is not seen.
            float r = time * 0.9f % 1f;
            if (ring is not null) ring.LocalScale = new Vector3(1f + r * 0.55f, 1f + r * 0.55f, 1f);
            if (ringImage is not null) ringImage.color = lookSet.glow.WithAlpha((1f - r) * 0.9f);
        }
        else if (state == VTLStageButtonStates.UnlockHash)
        {
            float t = time / UnlockSeconds;
            if (lockIcon is not null)
            {
                if (t < 0.45f) lockIcon.LocalEulerAngles = new Vector3(0, 0, 14f * MathF.Sin(time * 40f) * (1f - t));
                else
                {
                    float k = Math.Clamp((t - 0.45f) / 0.3f, 0f, 1f);
                    lockIcon.LocalScale = new Vector3(1f + k * 0.8f, 1f + k * 0.8f, 1f);
                    if (lockIcon.GetComponent<Image>() is { } img) img.color = new Color(1f, 1f, 1f, 1f - k);
                    if (k >= 1f) lockIcon.gameObject.SetActive(false);
                }
            }
            // True just in the frame where t crosses 0.45, since the previous frame's t was still
            // below it; the burst therefore plays once.
            if (t >= 0.45f && t - dt / UnlockSeconds < 0.45f && transform is RectTransform rt) VTLUIBurst.Play(rt, Vector2.Zero, lookSet.glow, 18);
            Apply(Math.Clamp((t - 0.4f) / 0.4f, 0f, 1f));
            if (t >= 1f) Play(VTLStageButtonStates.CurrentHash);
        }
        else if (state == VTLStageButtonStates.PassHash)
        {
            // Clamped, so after 0.45 s the sine is about zero and the body rests at scale 1 though
            // the state stays Pass. Halfway the scale is about 1.19.
            float t = Math.Clamp(time / PassSeconds, 0f, 1f);
            float s = 1f + 0.22f * MathF.Sin(t * MathF.PI) * (1f - t * 0.3f);
            if (body is not null) body.LocalScale = new Vector3(s, s, 1f);
        }
        if (shakeTime >= 0f && body is not null)
        {
            shakeTime += dt;
            // Falls from 1 to 0 in 0.35 s and scales the swing of 12 units; at 0 the body is
            // centred and the timer switched off.
            float k = 1f - shakeTime / 0.35f;
            body.anchoredPosition = new Vector2(k > 0f ? 12f * k * MathF.Sin(shakeTime * 60f) : 0f, 0f);
            if (k <= 0f) shakeTime = -1f;
        }
    }
}

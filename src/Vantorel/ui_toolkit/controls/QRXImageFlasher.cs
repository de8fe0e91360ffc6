using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Makes an image pulse with an additive colour ("_ColorAdd" of a copy of the flash material).</summary>
public class QRXImageFlasher : MonoBehaviour
{
    public const string COLOR_ADD_PROPERTY_NAME = Material.AdditiveColorProperty;

    public Graphic? graphic;
    public Material? materialWithColorAdd;
    public Color flashStartingColor = new(0f, 0f, 0f, 0f);
    public Color flashFullIntensityColor = new(1f, 1f, 1f, 0f);
    [NonSerialized] private QRXMaterialColorNamedTweener? flashTweener;

    public bool isFlashing => flashTweener is not null;

    /// <summary>
    /// On: a looping tween of the additive colour that rises to full intensity at <paramref name="flashFullIntensityTime"/>
    /// (a fraction of the cycle), falls back by twice that and stays dark for the rest of the cycle. Off: the tween
    /// ends where it is and the additive colour is cleared.
    /// </summary>
    public void SetFlashing(bool isFlashing, float flashFullIntensityValue, float flashCycleLength, float flashFullIntensityTime, bool argBlockFrameRateLimiter)
    {
        if (isFlashing)
        {
            if (flashTweener is not null || !PrepareMaterial()) return;
            var tween = QRXMaterialColorNamedTweener.FetchPooled();
            tween.Init(flashStartingColor, flashFullIntensityColor * flashFullIntensityValue, graphic!.material, COLOR_ADD_PROPERTY_NAME,
                flashCycleLength, 0f, TweenEasing.Linear, null, PlayStyle.Loop);
            float t = flashFullIntensityTime;
            tween.customEaseMethod = f => FlashEase(f, t);
            tween.blockFrameRateLimiter = argBlockFrameRateLimiter;
            flashTweener = tween;
            tween.Start();
            return;
        }
        if (flashTweener is null) return;
        var running = flashTweener;
        flashTweener = null;
        running.Remove(false, true);
        graphic?.material?.SetColor(COLOR_ADD_PROPERTY_NAME, Color.Clear);
    }

    /// <summary>The flash's shape over one cycle: 0 → 1 at T, back to 0 at 2T, then 0 (T a fraction of the cycle).</summary>
    public static float FlashEase(float argFactor, float argFullIntensityTime)
    {
        float t = argFullIntensityTime;
        if (t <= 0f) return 0f;
        float f = MathF.Min(argFactor, 2f * t);
        float r = Math.Clamp(f - 2f * t * MathF.Floor(f / (2f * t)), 0f, 2f * t);
        return (t - MathF.Abs(r - t)) / t;
    }

    /// <summary>Gives the graphic a fresh copy of the flash material with its additive colour cleared; logs what is missing.</summary>
    private bool PrepareMaterial()
    {
        string who = $"QRXImageFlasher {gameObject.Name}: ";
        if (!graphic)
        {
            QRXLogger.LogError(who + "Missing graphic");
            return false;
        }
        if (materialWithColorAdd is null || !materialWithColorAdd)
        {
            QRXLogger.LogError(who + "Missing material");
            return false;
        }
        if (!materialWithColorAdd.HasProperty(COLOR_ADD_PROPERTY_NAME))
        {
            QRXLogger.LogError(who + "Material is missing the " + COLOR_ADD_PROPERTY_NAME + " property");
            return false;
        }
        var copy = new Material(materialWithColorAdd);
        copy.SetColor(COLOR_ADD_PROPERTY_NAME, Color.Clear);
        graphic!.material = copy;
        return true;
    }
}

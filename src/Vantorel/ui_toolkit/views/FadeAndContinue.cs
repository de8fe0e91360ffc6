using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.UI;

/// <summary>
/// A full-screen fade that calls back: made from the resource "Canvas_FadeAndContinue_Prefab" under a parent, it
/// starts transparent, raises its fader's alpha to 1 over <see cref="FadeInterval"/> seconds of engine frame time and
/// then calls <see cref="onFinishedFading"/> once.
/// </summary>
public class FadeAndContinue : MonoBehaviour
{
    public const string ResourcePath = "Canvas_FadeAndContinue_Prefab";

    /// <summary>The fade draws above every other canvas.</summary>
    public const int SortingOrder = 900;

    public Image? Image_BackgroundFader;
    public float FadeInterval;
    public Action? onFinishedFading;

    /// <summary>Creates the fade under <paramref name="parent"/>, transparent; it calls back once it is opaque (at once when the resource is missing).</summary>
    public static FadeAndContinue? Create(Transform? parent, Action? onFinishedFading, float fadeInterval)
    {
        var resources = EngineRuntime.Current.Resources;
        if (!resources.Exists(ResourcePath)) resources.RegisterTemplate(ResourcePath, BuildTemplate);
        var template = resources.Load<GameObject>(ResourcePath)?.GetComponent<FadeAndContinue>();
        if (template is null)
        {
            QRXLogger.LogError($"FadeAndContinue - the resource \"{ResourcePath}\" holds no fade; it is skipped.");
            onFinishedFading?.Invoke();
            return null;
        }
        var fade = Instantiate(template, parent);
        fade.onFinishedFading = onFinishedFading;
        fade.FadeInterval = fadeInterval;
        fade.SetAlpha(0f);
        return fade;
    }

    protected override void Start() => StartCoroutine(Fade());

    private IEnumerator Fade()
    {
        float t = 0f;
        SetAlpha(0f);
        while (t < FadeInterval)
        {
            SetAlpha(t / FadeInterval);
            yield return null;
            t += Time.DeltaTime;
        }
        SetAlpha(1f);
        onFinishedFading?.Invoke();
    }

    private void SetAlpha(float alpha)
    {
        if (Image_BackgroundFader is not null && Image_BackgroundFader) Image_BackgroundFader.color = Image_BackgroundFader.color.WithAlpha(alpha);
    }

    private static GameObject BuildTemplate()
    {
        var canvas = UIObjects.CreateCanvas(ResourcePath, new Vector2(1080, 1920), 0f, SortingOrder);
        var fader = UIObjects.CreateRect("Image_BackgroundFader", canvas.rectTransform).gameObject.AddComponent<Image>();
        fader.rectTransform.Stretch(0, 0, 0, 0);
        fader.color = new Color(0f, 0f, 0f, 0f);
        var fade = canvas.gameObject.AddComponent<FadeAndContinue>();
        fade.Image_BackgroundFader = fader;
        return canvas.gameObject;
    }
}

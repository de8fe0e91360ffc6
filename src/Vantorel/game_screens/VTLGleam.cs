using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// A light band that sweeps across a button now and then (the gleam of an offer). It stays inside the button's face
/// by following its rectangle; switched off, the band hides.
/// </summary>
public class VTLGleam : MonoBehaviour
{
    public const float Period = 2.4f;
    public const float SweepSeconds = 0.55f;
    /// <summary>How far inside the face's left and right edges the sweep is clipped (canvas units).</summary>
    public const float ClipInset = 16f;
    public RectTransform? band;
    public RectTransform? area;
    private float elapsed;

    public static VTLGleam Attach(RectTransform face)
    {
        // The sweep is clipped to the face (a little inside its rounded ends), so it never shows beside the button.
        var clip = UIObjects.CreateRect("GleamClip", face);
        clip.Stretch(ClipInset, 0f, ClipInset, 0f);
        clip.gameObject.AddComponent<RectMask2D>();
        var band = UIObjects.CreateRect("Gleam", clip, new Vector2(0f, 0.08f), new Vector2(0f, 0.92f), Vector2.Zero, new Vector2(90f, 0f));
        var image = band.gameObject.AddComponent<Image>();
        image.sprite = VTLTheme.RoundedSprite;
        image.type = ImageType.Sliced;
        image.color = new Color(1f, 1f, 1f, 0.35f);
        image.raycastTarget = false;
        var gleam = face.gameObject.AddComponent<VTLGleam>();
        gleam.band = band;
        gleam.area = clip;
        return gleam;
    }

    public void SetOn(bool on)
    {
        enabled = on;
        band?.gameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (band is null || area is null) return;
        elapsed = (elapsed + EngineRuntime.Current.Time.UnscaledDeltaTime) % Period;
        float t = Math.Clamp(elapsed / SweepSeconds, 0f, 1f);
        float width = area.rect.Width;
        band.anchoredPosition = new Vector2(-60f + t * (width + 120f), 0f);
        band.gameObject.SetActive(elapsed < SweepSeconds);
    }
}

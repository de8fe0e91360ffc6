/*
 * Draws a gradient with a set of small shapes over it and moves those shapes each frame. Show sets
 * the gradient, then builds the shapes from a random sequence seeded by a name, giving each a
 * home, size, phase and speed. Update adds to a running time and passes it to Step, which works
 * out each position and alpha from that time and the stored values, not from the previous frame.
 * Until Show has been called, Update does nothing.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// A chapter's background: its gradient filling the rectangle and its motif drifting over it (bubbles and embers
/// rise, petals fall and turn, sparkles, fireflies and crystals twinkle). The same chapter keeps the same pattern.
/// </summary>
public class VTLChapterBackdrop : MonoBehaviour
{
    /// <summary>
    /// Read only while Show builds the shapes, so a later change waits for the next rebuild.
    /// </summary>
    public int motifCount = 16;
    public Image? gradient;
    public bool animate = true;
    [NonSerialized] private List<(RectTransform rect, Image image, Vector2 home, float size, float phase, float speed)>? itemsField;
    private List<(RectTransform rect, Image image, Vector2 home, float size, float phase, float speed)> items => itemsField ??= new();
    [NonSerialized] private VTLChapterBackground? shown;
    [NonSerialized] private float time;

    public VTLChapterBackground? background => shown;

    public void Show(VTLChapterBackground art, string seedName)
    {
        var root = (RectTransform)transform;
        // An image assigned beforehand is kept; otherwise one is made on the first call and
        // reused, with only its sprite replaced.
        if (gradient is null)
        {
            var g = UIObjects.CreateRect("Gradient", root);
            g.Stretch();
            gradient = g.gameObject.AddComponent<Image>();
            gradient.raycastTarget = false;
        }
        gradient.sprite = VTLSelectArt.Gradient(art.topColor, art.bottomColor);
        // Compared by reference: the same art object keeps its shapes even under another seed
        // name, while an equal but new object rebuilds them.
        if (ReferenceEquals(shown, art) && items.Count > 0) return;
        shown = art;
        foreach (var item in items) EngineObject.Destroy(item.rect.gameObject);
        items.Clear();
        // The pattern depends on the order of the draws below: size, home X, home Y, phase, speed.
        // Adding or moving a draw changes the pattern of every seed name.
        var random = new Random(StableSeed(seedName));
        var sprite = art.motif switch
        {
            VTLBackgroundMotif.Bubbles => VTLSelectArt.Ring,
            VTLBackgroundMotif.Embers or VTLBackgroundMotif.Fireflies => VTLSelectArt.Glow,
            VTLBackgroundMotif.Petals => VTLSelectArt.Disc,
            VTLBackgroundMotif.Crystals => VTLSelectArt.Diamond,
            _ => VTLSelectArt.Sparkle,
        };
        for (int i = 0; i < motifCount; i++)
        {
            float size = art.motif switch
            {
                VTLBackgroundMotif.Fireflies or VTLBackgroundMotif.Embers => 40f + (float)random.NextDouble() * 60f,
                VTLBackgroundMotif.Petals => 30f + (float)random.NextDouble() * 40f,
                _ => 50f + (float)random.NextDouble() * 110f,
            };
            var home = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            // Both anchors sit at home, a fraction of the parent from 0 to 1, so shapes spread
            // over a rectangle of any size. Petals are flattened: a size of 50 gives 50 by 30.
            var rect = UIObjects.CreateRect("Motif", root, home, home, Vector2.Zero, new Vector2(size, art.motif == VTLBackgroundMotif.Petals ? size * 0.6f : size));
            var img = rect.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.raycastTarget = false;
            img.color = art.motifColor;
            // The phase covers a full turn and the speed runs from 0.5 up to 1.5, so shapes do not
            // move in step.
            items.Add((rect, img, home, size, (float)random.NextDouble() * MathF.Tau, 0.5f + (float)random.NextDouble()));
        }
        // Places the shapes at once, so they are also set when animate is false.
        Step(0f);
    }

    private static int StableSeed(string s) => VTLStageButtonStates.StringToHash(s);

    protected override void Update()
    {
        if (!animate || shown is null) return;
        // Unscaled time keeps the drift going while the game's time scale is zero.
        time += EngineRuntime.Current.Time.UnscaledDeltaTime;
        Step(time);
    }

    private void Step(float t)
    {
        if (shown is null) return;
        foreach (var (rect, image, home, size, phase, speed) in items)
        {
            Vector2 at = home;
            float alpha = shown.motifColor.A;
            switch (shown.motif)
            {
                case VTLBackgroundMotif.Bubbles:
                case VTLBackgroundMotif.Embers:
                    // The height wraps from top to bottom: home 0.9 at speed 1 after 10 seconds
                    // gives 1.1, which becomes 0.1.
                    at = new Vector2(home.X + 0.015f * MathF.Sin(t * speed + phase), Frac(home.Y + t * 0.02f * speed));
                    break;
                case VTLBackgroundMotif.Petals:
                    at = new Vector2(home.X + 0.03f * MathF.Sin(t * 0.8f * speed + phase), Frac(home.Y - t * 0.015f * speed));
                    rect.LocalEulerAngles = new Vector3(0, 0, (t * 40f * speed + phase * 57f) % 360f);
                    break;
                case VTLBackgroundMotif.Fireflies:
                    at = home + new Vector2(0.02f * MathF.Sin(t * 0.7f * speed + phase), 0.015f * MathF.Cos(t * 0.9f * speed + phase));
                    // The sine is mapped to 0..1 first, so the motif's alpha is scaled by 0.35 to
                    // 1 and never reaches zero through the twinkle.
                    alpha *= 0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(t * 2f * speed + phase));
                    break;
                default:
                    alpha *= 0.4f + 0.6f * (0.5f + 0.5f * MathF.Sin(t * 1.6f * speed + phase));
                    break;
            }
            rect.anchorMin = rect.anchorMax = at;
            image.color = shown.motifColor.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Floor rounds down below zero too, so a falling petal at -0.05 comes back at 0.95; truncation
    /// would leave it negative.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);
}

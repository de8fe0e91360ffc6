using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>Fireworks in the interface: each burst grows and fades over the particles' life, one after the other.</summary>
public sealed class CelebrationsFireworks : MonoBehaviour
{
    public ParticleSystem? particles;
    public List<RectTransform> bursts = new();

    protected override void Update()
    {
        if (particles is null || !particles) return;
        float t = particles.playbackTime;
        for (int i = 0; i < bursts.Count; i++)
        {
            float local = Math.Clamp((t - i * 0.45f) / 1.6f, 0f, 1f);
            bursts[i].LocalScale = new Vector3(0.2f + local, 0.2f + local, 1f);
            if (bursts[i].GetComponent<Image>() is { } image) image.color = new Color(image.color.R, image.color.G, image.color.B, local <= 0f ? 0f : 1f - local);
        }
    }
}

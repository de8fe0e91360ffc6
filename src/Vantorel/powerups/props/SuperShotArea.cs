using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The highlight of the rows a supershot clears: a glowing area over the bottom of the field with sparkles in the
/// chapter's supershot colour, faded in and out along its curve; after its time it raises its completion and goes.
/// </summary>
public sealed class SuperShotArea : MonoBehaviour, ISuperShotArea
{
    public event Action? onComplete;
    public SpriteRenderer? spriteRenderer;
    public ParticleSystem? particleSystem;
    public AnimationCurve? alphaCurve;

    [NonSerialized] private QRXTweenerBase? alphaTween;
    [NonSerialized] private bool completed;

    public void Init(float areaWidth, float areaHeight, float duration, Action onComplete)
    {
        if (!this)
        {
            onComplete?.Invoke();
            return;
        }
        this.onComplete += onComplete;
        var colour = PlayfieldServices.GetCurrentChapterColorPalette()?.superShotColor ?? EngineColor.White;
        if (spriteRenderer is not null)
        {
            spriteRenderer.drawMode = SpriteDrawMode.Sliced;
            spriteRenderer.size = new Vector2(areaWidth, areaHeight);
            spriteRenderer.color = new EngineColor(colour.R, colour.G, colour.B, 0f);
        }
        if (particleSystem is not null)
        {
            particleSystem.transform.SetParent(PlayfieldServices.Stage?.BricksParent, false);
            particleSystem.transform.LocalPosition = new Vector3(0f, areaHeight / 2f, 0f);
            particleSystem.shapeRadius = MathF.Max(areaWidth, areaHeight) / 2f;
            particleSystem.startColor = new MinMaxGradient(colour);
            particleSystem.Play();
            Destroy(particleSystem.gameObject, duration + particleSystem.startLifetime);
        }
        transform.LocalPosition = new Vector3(0f, areaHeight / 2f, 0f);

        var sprite = spriteRenderer;
        alphaTween = new QRXGenericTweener((t, _) =>
        {
            if (sprite is null || !sprite) return;
            var c = sprite.color;
            sprite.color = new EngineColor(c.R, c.G, c.B, t);
        }, duration, 0f, TweenEasing.Linear, null, PlayStyle.Once, alphaCurve);
        alphaTween.Start();
        // The countdown ends the highlight; without a timer manager to run it, the fade's own end does.
        if (QRXTimerManager.instance is not null) new QRXCountdownTimer(duration, _ => Complete()).Start();
        else if (QRXTweenManager.instance is not null) alphaTween.SetOnTweenCompleted(Complete);
        else Complete();
    }

    private void Complete()
    {
        if (completed) return;
        completed = true;
        alphaTween?.Remove(false, false);
        var listeners = onComplete;
        onComplete = null;
        listeners?.Invoke();
        if (this) Destroy(gameObject);
    }
}

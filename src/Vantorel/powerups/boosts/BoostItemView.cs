using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The banner a boost shows while it plays at stage start: its icon and its name, growing in, holding and fading
/// out over <see cref="GetDuration"/> seconds (the animation's clip length when one is set).
/// </summary>
public sealed class BoostItemView : MonoBehaviour
{
    public const float DefaultDuration = 1.4f;
    public SpriteRenderer? itemImage;
    public Animation? anim;
    public WorldText? itemText;
    /// <summary>The length without an animation clip.</summary>
    public float duration = DefaultDuration;

    public float GetDuration() => anim?.clip is { } clip ? clip.length : duration;

    /// <summary>The banner a boost's stage animation copies: a name in bold outlined letters over a soft glowing disc.</summary>
    public static BoostItemView BuildTemplate()
    {
        var root = new GameObject("BoostItemView");
        var view = root.AddComponent<BoostItemView>();
        var image = PlayfieldTemplates.Child(root, "ItemImage").AddComponent<SpriteRenderer>();
        image.sortingLayerName = PlayfieldTemplates.EffectLayer;
        image.sortingOrder = 20;
        image.transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        view.itemImage = image;
        var text = PlayfieldTemplates.Child(root, "ItemText").AddComponent<WorldText>();
        text.fontSize = 1.1f;
        text.color = new EngineColor(1f, 0.86f, 0.3f, 1f);
        text.outlineColor = new EngineColor(0.25f, 0.08f, 0.35f, 1f);
        text.outlineWidth = 0.12f;
        text.sortingLayerName = PlayfieldTemplates.EffectLayer;
        text.sortingOrder = 21;
        view.itemText = text;
        root.SetActive(false);
        return view;
    }

    /// <summary>Grows in over the first fifth, holds, and fades out over the last quarter (the animation, when set, plays instead).</summary>
    public void Play()
    {
        if (anim is not null && anim.clip is not null)
        {
            anim.Play();
            return;
        }
        float length = GetDuration();
        new QRXGenericTweener((t, _) =>
        {
            if (!this) return;
            float grow = Math.Clamp(t / 0.2f, 0f, 1f);
            float scale = grow < 1f ? 1.15f * EaseOutBack(grow) : 1f;
            transform.LocalScale = new Vector3(scale, scale, 1f);
            float alpha = Math.Clamp((1f - t) / 0.25f, 0f, 1f);
            if (itemText is not null) itemText.color = itemText.color with { A = alpha };
            if (itemImage is not null) itemImage.color = itemImage.color with { A = alpha };
        }, length).Start();
    }

    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(x - 1f, 3f) + c1 * MathF.Pow(x - 1f, 2f);
    }
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A carousel cell showing one avatar; its background scales and the whole cell fades with its distance.</summary>
public class HNZAvatarSelectorCell : HNZCarouselScrollerCellView
{
    public Image? avatarImage;
    public Graphic? cellBgImage;
    public CanvasGroup? canvasGroup;

    public void SetImage(Sprite? argSprite) { if (avatarImage is not null) avatarImage.sprite = argSprite; }
    public void SetScale(float argScale) { if (cellBgImage is not null) cellBgImage.transform.LocalScale = new Vector3(argScale, argScale, 1f); }
    public void SetAlpha(float argAlpha) { if (canvasGroup is not null) canvasGroup.alpha = Math.Clamp(argAlpha, 0f, 1f); }
}

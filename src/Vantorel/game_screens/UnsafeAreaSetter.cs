using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>Sets its rectangle's height to the unsafe band at the top or the bottom of the screen.</summary>
public class UnsafeAreaSetter : MonoBehaviour
{
    public enum Mode { Top = 0, Bottom = 1 }
    public Mode mode;
    public RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform ??= transform as RectTransform;
        QRXAppScreenManager.instance?.onScreenSizeChanged.Subscribe(ApplyArea);
        ApplyArea(0, 0);
    }

    public void ApplyArea(int width, int height)
    {
        if (rectTransform is null || !rectTransform) return;
        rectTransform.sizeDelta = new Vector2(0f, mode == Mode.Top ? QRXUIManager.safeAreaTopOffset : QRXUIManager.safeAreaBottomOffset);
    }
}

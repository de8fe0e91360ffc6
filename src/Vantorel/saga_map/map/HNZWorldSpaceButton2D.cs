using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// A button in world space (<see cref="WorldSpaceButtonBase"/>) that keeps to the interface manager's safe area; the
/// map cancels its clicks when a drag starts, and it shows its state only when told.
/// </summary>
public class HNZWorldSpaceButton2D : WorldSpaceButtonBase
{
    public enum ButtonState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3, Selected = 4 }

    [Serializable]
    public class TargetText
    {
        public WorldText? text;
        public ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    }

    public TargetText[] targetTexts = Array.Empty<TargetText>();
    public bool isHighlighted { get; set; }
    public ButtonState currentButtonState { get; set; }

    /// <summary>
    /// Whether the pointer (the first touch; the mouse where there is none) is outside the safe area: the interface
    /// manager's, in its canvas units, with the pointer brought to those units; without one, the screen's.
    /// </summary>
    public static bool IsInputBlocked()
    {
        var (_, screenPoint) = PrimaryPointer.Read(EngineRuntime.Current.Input);
        var ui = QRXUIManager.instance;
        if (ui is null) return !EngineRuntime.Current.Screen.SafeArea.Contains(screenPoint);
        var k = ui.GetCanvasScaleFactor();
        var canvasPoint = new Vector2(k.X > 0 ? screenPoint.X / k.X : 0, k.Y > 0 ? screenPoint.Y / k.Y : 0);
        return !ui.GetSafeAreaInUISpace().Contains(canvasPoint);
    }

    protected override bool PointerBlocked() => IsInputBlocked();

    public void SetButtonState(ButtonState state)
    {
        if (state == ButtonState.Pressed) return;
        currentButtonState = state;
        foreach (var t in targetSprites)
            if (t?.spriteRenderer is { } sr) sr.color = GetColorBlockColor(t.colorBlock, state);
        foreach (var t in targetTexts)
            if (t?.text is { } text) text.color = GetColorBlockColor(t.colorBlock, state);
    }

    public void SetColorBlockForText(int index, ColorBlock block)
    {
        if ((uint)index < (uint)targetTexts.Length && targetTexts[index] is { } t) t.colorBlock = block;
    }

    public static Color GetColorBlockColor(ColorBlock block, ButtonState state)
    {
        var c = state switch
        {
            ButtonState.Highlighted => block.highlightedColor,
            ButtonState.Pressed => block.pressedColor,
            ButtonState.Disabled => block.disabledColor,
            ButtonState.Selected => block.selectedColor,
            _ => block.normalColor,
        };
        return c * block.colorMultiplier;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint, Camera camera)
    {
        if (buttonCollider is not { } c || camera is null) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return c.Bounds.Contains(new Vector2(world.X, world.Y));
    }
}

using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// A button of the game world (<see cref="WorldSpaceButtonBase"/>) that tints its sprites and world texts by state
/// and ignores a pointer outside the screen's safe area (drags excepted).
/// </summary>
public class WorldSpaceButton2D : WorldSpaceButtonBase
{
    public enum ButtonState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

    [Serializable]
    public class TargetText
    {
        public WorldText? worldText;
        public ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    }

    public TargetText[] targetTexts = Array.Empty<TargetText>();
    public bool isHighlighted;
    public ButtonState currentButtonState;

    /// <summary>Whether the pointer (the first touch, else the mouse) lies outside the screen's safe area.</summary>
    public static bool IsInputBlocked()
    {
        var (_, point) = PrimaryPointer.Read(EngineRuntime.Current.Input);
        var safe = QRXAppScreenManager.instance is { } screens ? screens.GetSafeAreaRect() : EngineRuntime.Current.Screen.SafeArea;
        return !safe.Contains(point);
    }

    protected override bool PointerBlocked() => IsInputBlocked();

    protected override void ShowPressed(bool pressed) => SetButtonState(pressed ? ButtonState.Pressed : ButtonState.Normal);

    /// <summary>Normal, or disabled while not interactable.</summary>
    protected override void ShowInteractable() => SetButtonState(_isInteractable ? ButtonState.Normal : ButtonState.Disabled);

    public override void OnPointerEnter(PointerEventData data)
    {
        if (IsInputBlocked()) return;
        if (_isInteractable && currentButtonState != ButtonState.Pressed) SetButtonState(ButtonState.Highlighted);
        isHighlighted = true;
    }

    public override void OnPointerExit(PointerEventData data)
    {
        base.OnPointerExit(data);
        isHighlighted = false;
    }

    public void SetButtonState(ButtonState state)
    {
        currentButtonState = state;
        SetGraphicsColor(state);
    }

    /// <summary>Every target sprite, then every target text, takes its block's colour of the state times the block's multiplier.</summary>
    private void SetGraphicsColor(ButtonState state)
    {
        foreach (var target in targetSprites)
            if (target?.spriteRenderer is { } sprite && sprite) sprite.color = ColorFor(target.colorBlock, state);
        foreach (var target in targetTexts)
            if (target?.worldText is { } text && text) text.color = ColorFor(target.colorBlock, state);
    }

    public static Color ColorFor(ColorBlock block, ButtonState state) => state switch
    {
        ButtonState.Highlighted => block.highlightedColor,
        ButtonState.Pressed => block.pressedColor,
        ButtonState.Disabled => block.disabledColor,
        _ => block.normalColor,
    } * block.colorMultiplier;

    public void SetColorBlockForText(int index, ColorBlock block)
    {
        if (index >= 0 && index < targetTexts.Length && targetTexts[index] is { } target) target.colorBlock = block;
    }

    /// <summary>The screen point (depth 0) in the world, at the depth of the collider's centre, tested against the collider.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return ContainsWorldPoint(new Vector3(world.X, world.Y, transform.Position.Z));
    }
}

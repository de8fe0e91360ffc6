/*
 * Sets a play button's background sprite, vertical mirroring and separator from its place in a
 * stack. SetSimpleButtonType does all of this and can be called repeatedly, since it flips
 * according to the current sign of the Y scale.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A play button whose background follows its place in the stack (curved ends, square middles; the bottom one mirrored).</summary>
public class HNZSimplePlayMenuButton : HNZPlayMenuElementsButton
{
    public enum SimpleButtonType { Top = 0, Middle = 1, Bottom = 2, Single = 3 }

    public Sprite? simpleHalfCurveSprite, simpleFullCurveSprite, simpleSquareSprite;
    public Transform? buttonTransform;
    public Image? buttonImage;
    public GameObject? buttonSeparator;
    public SimpleButtonType simpleButtonType = SimpleButtonType.Single;

    public void SetSimpleButtonType(SimpleButtonType type)
    {
        simpleButtonType = type;
        bool bottom = type == SimpleButtonType.Bottom;
        if (buttonImage is not null)
            buttonImage.sprite = type switch
            {
                SimpleButtonType.Top or SimpleButtonType.Bottom => simpleHalfCurveSprite,
                SimpleButtonType.Middle => simpleSquareSprite,
                _ => simpleFullCurveSprite,
            };
        if (buttonTransform is not null)
        {
            // Flips only when sign and type disagree: Bottom turns Y 1 into -1, a second Bottom
            // leaves it, and Top restores 1.
            if (bottom ? buttonTransform.LocalScale.Y > 0f : buttonTransform.LocalScale.Y < 0f)
            {
                FlipY(buttonTransform);
                // Children are flipped along with the parent so their content stays upright: -1
                // times -1 gives 1.
                for (int i = 0; i < buttonTransform.ChildCount; i++)
                {
                    var child = buttonTransform.GetChild(i);
                    if (bottom ? child.LocalScale.Y > 0f : child.LocalScale.Y < 0f) FlipY(child);
                }
            }
        }
        // Only these two types have another button below them to be separated from.
        buttonSeparator?.SetActive(type is SimpleButtonType.Top or SimpleButtonType.Middle);
    }

    private static void FlipY(Transform t) => t.LocalScale = new Vector3(t.LocalScale.X, -t.LocalScale.Y, t.LocalScale.Z);
}

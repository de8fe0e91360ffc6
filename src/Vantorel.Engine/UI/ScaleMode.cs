/*
 * Names two scaling choices; a field left unset holds the first, ConstantPixelSize.
 */
namespace Vantorel.Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

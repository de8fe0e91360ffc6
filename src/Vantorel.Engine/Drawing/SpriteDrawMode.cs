/*
 * Chooses whether SpriteRenderer uses the sprite's own size or its size field.
 */
namespace Vantorel.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/*
 * A two-way choice for loading scenes; an unset value is Single.
 */
namespace Vantorel.Engine;

public enum LoadSceneMode { Single, Additive }

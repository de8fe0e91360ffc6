/*
 * Lets a component say, through one flag, that layout should skip it.
 */
namespace Vantorel.Engine.UI;

public interface ILayoutIgnorer { bool ignoreLayout { get; } }

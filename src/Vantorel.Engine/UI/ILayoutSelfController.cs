/*
 * Marks controllers that act on their own rectangle; adds no members.
 */
namespace Vantorel.Engine.UI;

public interface ILayoutSelfController : ILayoutController { }

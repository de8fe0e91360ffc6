/*
 * Marks controllers that arrange children; adds nothing to ILayoutController.
 */
namespace Vantorel.Engine.UI;

public interface ILayoutGroup : ILayoutController { }

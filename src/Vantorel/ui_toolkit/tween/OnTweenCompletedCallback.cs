/*
 * Callback shape without arguments; QRXTweenTracker therefore captures the tweener itself.
 */
namespace Vantorel.UI;

public delegate void OnTweenCompletedCallback();

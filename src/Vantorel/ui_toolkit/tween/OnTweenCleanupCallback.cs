/*
 * Callback shape that hands the tweener over, so handlers needn't capture it.
 */
namespace Vantorel.UI;

public delegate void OnTweenCleanupCallback(QRXTweenerBase tween);

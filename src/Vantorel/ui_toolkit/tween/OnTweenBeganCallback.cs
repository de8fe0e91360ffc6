/*
 * Callback shape without arguments: a handler must capture whatever it needs.
 */
namespace Vantorel.UI;

public delegate void OnTweenBeganCallback();

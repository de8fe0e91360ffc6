/*
 * Reads and writes a title through a Text that is looked up again on each access, so no reference
 * is kept between calls.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>An object whose title is the first text on it or among its children.</summary>
public class TitledObject : MonoBehaviour
{
    /// <summary>
    /// Yields null when there is no Text; the getter then returns null and the setter only logs.
    /// </summary>
    private Text? FindText() => gameObject.GetComponent<Text>() ?? gameObject.GetComponentsInChildren<Text>(true).FirstOrDefault();

    public string? Title
    {
        get
        {
            if (FindText() is { } text) return text.text;
            QRXLogger.Log("Could not find Text component on " + GetType().Name + " to return Title");
            return null;
        }
        set
        {
            if (FindText() is { } text) text.text = value ?? "";
            else QRXLogger.Log("Could not find Text component on " + GetType().Name + " to display title: " + value);
        }
    }
}

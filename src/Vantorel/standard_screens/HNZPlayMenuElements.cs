/*
 * Fills a list of buttons that only grows: definitions are loaded by position into existing
 * buttons, new ones are made from the prefab when the list runs out, and leftovers are hidden.
 * GetButton then searches by the id each button took from its last definition, which a hidden
 * button keeps.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One layout of the play menu: header, the stack of buttons (reused by position, never destroyed) and cancel.</summary>
public class HNZPlayMenuElements : QRXMultiLayoutElementBase
{
    public const string MissingButtonError = "Trying to access a button that does not exist. ID is:{0}";

    public HNZPlayMenuElementsButton? playMenuButtonPrefab;
    public LocalizeText? playMenuHeader;
    public RectTransform? playMenuButtonParent;
    public QRXTextButton? cancelButton;
    public readonly List<HNZPlayMenuElementsButton> allButtons = new();

    public void SetHeaderText(LocKey key) => playMenuHeader?.SetOverrideId(key);

    public virtual void ConfigureWithButtons(HNZPlayButtonConfig?[]? definitions)
    {
        // Counts only the definitions in use, so nulls leave no gap: for A, null, B the buttons 0
        // and 1 are loaded and hiding starts at 2.
        int k = 0;
        foreach (var definition in definitions ?? Array.Empty<HNZPlayButtonConfig?>())
        {
            if (definition is null) continue;
            HNZPlayMenuElementsButton? button = k < allButtons.Count ? allButtons[k] : null;
            if (button is null)
            {
                // Without a prefab or parent the remaining definitions get no button.
                if (playMenuButtonPrefab is null || playMenuButtonParent is null) return;
                button = EngineObject.Instantiate(playMenuButtonPrefab, playMenuButtonParent, false);
                allButtons.Add(button);
            }
            // The button may have been hidden by a shorter configuration or by
            // SetButtonVisibility.
            button.gameObject.SetActive(true);
            button.LoadConfig(definition);
            k++;
        }
        for (int i = k; i < allButtons.Count; i++)
            if (allButtons[i]) allButtons[i].gameObject.SetActive(false);
    }

    /// <summary>The first button with the id, active or not; logs a missing one.</summary>
    public HNZPlayMenuElementsButton? GetButton(int id)
    {
        var button = allButtons.FirstOrDefault(b => b && b.buttonId == id);
        if (button is null) QRXLogger.LogErrorFormat(MissingButtonError, id);
        return button;
    }
}

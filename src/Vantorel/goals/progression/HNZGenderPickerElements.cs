/*
 * Reduces four buttons to two choices: the text button and the image button of a gender raise
 * genderPicked with the same value. HNZGenderPickerController assigns genderPicked, calls Init to
 * wire the buttons and write default texts, and may then replace those texts with title names.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>One layout of the gender picker: a text and a picture button for each form.</summary>
public class HNZGenderPickerElements : QRXMultiLayoutElementBase
{
    public QRXTextButton? buttonFemale, buttonImageFemale, buttonMale, buttonImageMale;
    public LocKey defaultLocKeyFemale = LocKey.HNZ_PROGRESSION_FEMALE, defaultLocKeyMale = LocKey.HNZ_PROGRESSION_MALE;
    [NonSerialized] public Action<QRXGender>? genderPicked;

    public void Init()
    {
        // Each call adds the listeners again, so Init has to run once per instance; after a second
        // run one press would report twice.
        Wire(buttonFemale, nameof(buttonFemale), GenderFemalePicked);
        Wire(buttonMale, nameof(buttonMale), GenderMalePicked);
        Wire(buttonImageFemale, nameof(buttonImageFemale), GenderFemalePicked);
        Wire(buttonImageMale, nameof(buttonImageMale), GenderMalePicked);
        SetButtonFemaleText(new LocString(defaultLocKeyFemale));
        SetButtonMaleText(new LocString(defaultLocKeyMale));
    }

    private static void Wire(QRXTextButton? button, string name, Action pick)
    {
        if (!button)
        {
            // A missing button is logged and skipped, so the remaining ones still get their
            // listeners.
            QRXLogger.LogError($"[HNZGenderPickerElements]: Reference to {name} Is Missing!");
            return;
        }
        button!.onClick.AddListener(pick);
    }

    public void SetButtonFemaleText(LocString text) => SetButtonText(buttonFemale, text);
    public void SetButtonMaleText(LocString text) => SetButtonText(buttonMale, text);

    /// <summary>
    /// A missing button, label or text leaves the current label as it is.
    /// </summary>
    public static void SetButtonText(QRXTextButton? button, LocString? text)
    {
        if (button && button!.label && text is not null) button.label!.text = text.Get();
    }

    public void GenderFemalePicked() => genderPicked?.Invoke(QRXGender.Female);
    public void GenderMalePicked() => genderPicked?.Invoke(QRXGender.Male);
}

/*
 * Fills one layout of the level-up dialog and reports its done button. HNZLevelUpController calls
 * LoadData for texts, picture, order and celebration, then SetCloseCallback; the button's listener
 * is added once and looks up that callback at each press.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>One layout of the level-up dialog: the level texts, the reward picture and line, and the celebration of significant levels.</summary>
public class HNZLevelUpElements : QRXMultiLayoutElementBase
{
    public Text? txtLevel, txtLevelShadow, txtReward;
    public Image? customRewardImage, defaultRewardImage;
    public Transform? levelTextParent, graphicParent;
    public bool reorderContentsForImageType;
    public GameObject? significantLevelObject;
    public float significantLevelAnimationLength = 7f;
    public Button? doneButton;
    [NonSerialized] public Action? onCloseCallback;
    /// <summary>
    /// Set once the listener is attached, so a repeated LoadData does not make one press close
    /// twice.
    /// </summary>
    private bool wired;

    public void LoadData(uint levelEarned, bool isSignificantLevel, Texture2D? texture, string? rewardText)
    {
        OverrideLevelText(levelEarned, LocKey.HNZ_YOUVE_REACHED_LEVEL_X);
        // Null means no custom reward: the default picture is shown and the custom one hidden.
        bool custom = texture is not null;
        if (customRewardImage)
        {
            customRewardImage!.gameObject.SetActive(custom);
            if (custom) customRewardImage.sprite = Sprite.Create(texture!);
        }
        defaultRewardImage?.gameObject.SetActive(!custom);
        if (txtReward)
        {
            txtReward!.text = rewardText ?? "";
            txtReward.gameObject.SetActive(!string.IsNullOrEmpty(rewardText));
        }
        // Reordering moves siblings to the ends of their parent: reward line first and level text
        // last for a custom picture, graphic first and reward line last for the default one.
        if (reorderContentsForImageType && txtReward)
        {
            if (custom)
            {
                txtReward!.transform.SetAsFirstSibling();
                levelTextParent?.SetAsLastSibling();
            }
            else
            {
                graphicParent?.SetAsFirstSibling();
                txtReward!.transform.SetAsLastSibling();
            }
        }
        if (isSignificantLevel)
        {
            QRXAppManager.instance?.frameRateLimiter?.ResetTimer(significantLevelAnimationLength);
            significantLevelObject?.SetActive(true);
        }
        else significantLevelObject?.SetActive(false);
        // A set without a done button leaves wired false, so a later LoadData tries again.
        if (!wired && doneButton)
        {
            doneButton!.onClick.AddListener(HandleDoneButtonCallback);
            wired = true;
        }
    }

    public void OverrideLevelText(uint levelEarned, LocKey text)
    {
        // Invariant formatting keeps the digits independent of the device's culture, and the
        // shadow gets the same string so both texts match.
        string s = text.Format(levelEarned.ToString(CultureInfo.InvariantCulture));
        if (txtLevel) txtLevel!.text = s;
        if (txtLevelShadow) txtLevelShadow!.text = s;
    }

    /// <summary>
    /// Hides the celebration early; the other contents stay.
    /// </summary>
    public void StopSignificantLevelCelebration() => significantLevelObject?.SetActive(false);
    public void SetCloseCallback(Action? callback) => onCloseCallback = callback;
    public void HandleDoneButtonCallback() => onCloseCallback?.Invoke();
}

/*
 * Builds and runs the header of a results screen, which holds two alternative contents and, if
 * asked for, a pair of paging arrows. Populate has to come first: it stores the page callback and
 * decides which content is active, and SetHeaderLabel then looks at that state to choose where its
 * text goes. Arrow clicks and ControllerSwitchPage end in the same callback, with true for left
 * and false for right. The header doesn't turn pages itself; SetArrowButtonInteraction changes
 * which arrow is visible.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// A results screen's header: the ordinary header, or after a league game the leagues' one; optional arrows page
/// between the screen's pages.
/// </summary>
public sealed class HNZLeaguesResultsHeaderView : MonoBehaviour
{
    public GameObject? defaultHeaderContent;
    public Text? headerLabel;
    public HNZLeaguesResultsHeaderContentView? leaguesHeaderContent;
    public QRXTextButton? leftArrowButton, rightArrowButton;
    public Action<bool>? onArrowDownAction;
    /// <summary>
    /// Keeps the click listeners from being added twice, which would turn two pages on one click.
    /// </summary>
    private bool arrowsWired;

    protected override void Start()
    {
        if (arrowsWired || !HasArrowButtons()) return;
        arrowsWired = true;
        // The listener reads the field when clicked, so a callback stored by a later Populate is
        // used without wiring the button again.
        leftArrowButton!.onClick.AddListener(() => onArrowDownAction?.Invoke(true));
        rightArrowButton!.onClick.AddListener(() => onArrowDownAction?.Invoke(false));
    }

    public bool HasArrowButtons() => leftArrowButton is not null && rightArrowButton is not null;

    /// <summary>The leagues' header after a league game, else the ordinary one; with arrows, the right one hides.</summary>
    public void Populate(Action<bool>? argOnArrowDownAction)
    {
        onArrowDownAction = argOnArrowDownAction;
        defaultHeaderContent?.SetActive(false);
        leaguesHeaderContent?.gameObject.SetActive(false);
        // The order matters: the instance is used without a null check, on the strength of
        // IsLeaguesEnabled having returned true. A header with no leagues content falls through to
        // the ordinary one, even after a league game.
        if (HNZLeaguesManager.IsLeaguesEnabled() && HNZLeaguesManager.instance!.IsCurrentDealLeaguesGame() && leaguesHeaderContent is not null)
        {
            leaguesHeaderContent.gameObject.SetActive(true);
            leaguesHeaderContent.Populate();
        }
        else defaultHeaderContent?.SetActive(true);
        if (HasArrowButtons()) rightArrowButton!.gameObject.SetActive(false);
    }

    public void SetHeaderLabel(string text)
    {
        // In the leagues header the text goes to the sub-header, because the main line there holds
        // the tier's name.
        if (leaguesHeaderContent is not null && leaguesHeaderContent.gameObject.ActiveSelf) leaguesHeaderContent.SetHeaderLabel(text);
        else if (headerLabel is not null) headerLabel.text = text;
    }

    /// <summary>The left arrow shows when the right one was pressed, and the other way round.</summary>
    public void SetArrowButtonInteraction(bool isLeftButtonPressed)
    {
        // Pressing left (true) hides the left arrow and shows the right; pressing right (false)
        // does the reverse, so one arrow is offered at a time. A missing arrow is skipped.
        leftArrowButton?.gameObject.SetActive(!isLeftButtonPressed);
        rightArrowButton?.gameObject.SetActive(isLeftButtonPressed);
    }

    public void ControllerSwitchPage(bool isLeftButtonPressed) => onArrowDownAction?.Invoke(isLeftButtonPressed);

    /// <summary>A header in the game's style: the ordinary title, the leagues' content, and arrows when asked.</summary>
    public static HNZLeaguesResultsHeaderView Build(RectTransform parent, bool withArrows)
    {
        // Anchored to the parent's top edge: 80 narrower than the parent, 360 high and starting 40
        // below the top.
        var root = UIObjects.CreateRect("LeaguesResultsHeader", parent, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -40), new Vector2(-80, 360), new Vector2(0.5f, 1f));
        var view = root.gameObject.AddComponent<HNZLeaguesResultsHeaderView>();
        var ordinary = UIObjects.CreateRect("Default", root);
        ordinary.Stretch();
        view.defaultHeaderContent = ordinary.gameObject;
        view.headerLabel = HNZLeaguesStyle.Label(ordinary, "Header", 140, ThemeTokens.TitleText);
        var leagues = UIObjects.CreateRect("Leagues", root);
        leagues.Stretch();
        var content = leagues.gameObject.AddComponent<HNZLeaguesResultsHeaderContentView>();
        content.leaguesBadge = HNZLeaguesBadge.Build(leagues, "Badge", new Vector2(0f, 0.5f), new Vector2(320, 0), 260);
        content.leaguesHeaderLabel = HNZLeaguesStyle.Label(leagues, "Tier", 120, ThemeTokens.TitleText, TextAnchor.MiddleLeft);
        // The left inset of 500 clears the badge, which ends near 450 (centre 320, half of 260),
        // and the right inset of 200 clears the right arrow, which reaches 160 in. Tier name and
        // sub-header meet at height 170 without overlapping.
        content.leaguesHeaderLabel.rectTransform.Stretch(500, 170, 200, 20);
        content.leaguesSubHeaderLabel = HNZLeaguesStyle.Label(leagues, "Sub", 80, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        content.leaguesSubHeaderLabel.rectTransform.Stretch(500, 30, 200, 190);
        view.leaguesHeaderContent = content;
        // Without arrows both fields stay null, so HasArrowButtons is false and neither Start nor
        // Populate touches them.
        if (withArrows)
        {
            view.leftArrowButton = HNZLeaguesStyle.Button(root, "Left", ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(140, 160), 90);
            view.leftArrowButton.label!.text = "<";
            view.rightArrowButton = HNZLeaguesStyle.Button(root, "Right", ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(140, 160), 90);
            view.rightArrowButton.label!.text = ">";
        }
        return view;
    }
}

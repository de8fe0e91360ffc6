using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The hub's footer: the next league game's status, the opponents' avatars and the play button. One template per
/// layout (<see cref="HNZLeaguesPrefabDefinitions.leaguesHubFooterPrefabs"/>); its layout says which it serves.
/// </summary>
public class HNZLeaguesHubNextGameView : MonoBehaviour
{
    public const float SLIDE_IN_DURATION = 0.35f;

    public QRXLayout _layoutType = new();
    public QRXLayout layoutType => _layoutType;

    public RectTransform? content;
    public Text? leagueGameStatusLabel;
    public QRXTextButton? buttonPlay;
    public readonly List<HNZLeaguesHubAvatarView> leagueOpponents = new();
    public Action? dismissRootViewAction;
    public bool isWaiting { get; private set; }
    public bool isHeldOut { get; private set; }

    protected HNZLeaguesManager? manager => HNZLeaguesManager.instance;

    /// <summary>Status line and play button for a game under way or a new one, the play action, then the avatars.</summary>
    public void Populate()
    {
        if (manager is not { } m) return;
        bool active = m.IsLeaguesGameActive();
        var config = m.leaguesConfiguration;
        SetNextGameLabel(QRXLocalization.GetTranslatedValue(active ? config.nextGameResumeStatusText : config.nextGameReadyStatusText));
        if (buttonPlay?.label is { } label) label.text = QRXLocalization.GetTranslatedValue(active ? config.nextGameResumeButtonText : LocKey.HNZ_PLAY);
        if (buttonPlay is not null)
        {
            buttonPlay.onClick.RemoveAllListeners();
            buttonPlay.onClick.AddListener(() =>
            {
                dismissRootViewAction?.Invoke();
                m.UpdatePreviousPoints();
                m.UpdatePreviousRanks();
                m.RefreshIsPromoting();
                if (active) m.ResumeGame();
                else m.DealNextLeaguesGame();
            });
        }
        UpdateAvatars();
    }

    public virtual void UpdateAvatars()
    {
        if (manager is not { } m) return;
        for (int i = 0; i < leagueOpponents.Count; i++)
            if (m.GetActiveLeaguesPlayer(i + 1) is { } p) leagueOpponents[i].SetAvatarSprite(p.avatar, p.name);
    }

    /// <summary>While the opponents are revealed: the waiting text and no play.</summary>
    public void SetIsWaiting(bool waiting)
    {
        isWaiting = waiting;
        if (manager is { } m)
            SetNextGameLabel(QRXLocalization.GetTranslatedValue(waiting ? m.leaguesConfiguration.nextGameWaitingStatusText : m.leaguesConfiguration.nextGameReadyStatusText));
        if (buttonPlay is not null) buttonPlay.interactable = !waiting;
    }

    public void SetNextGameLabel(string text)
    {
        if (leagueGameStatusLabel is not null) leagueGameStatusLabel.text = text;
    }

    /// <summary>Holds the footer's content below its place, out of view.</summary>
    public void PlayOutHoldAnimation()
    {
        isHeldOut = true;
        SetSlide(0f);
    }

    /// <summary>The content at a slide factor: 0 below, out of view; 1 in place.</summary>
    public void SetSlide(float f)
    {
        if (content is null) return;
        float height = content.rect.Height > 0 ? content.rect.Height : 500f;
        content.anchoredPosition = new Vector2(0f, -(1f - f) * (height + 60f));
        if (f >= 1f) isHeldOut = false;
    }

    public void SetAllButtonsInteractable(bool on)
    {
        if (buttonPlay is not null) buttonPlay.interactable = on && !isWaiting;
    }
}

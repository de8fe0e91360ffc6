/*
 * Builds and fills the panel used by both leagues popups. Build lays out the widgets, with a badge
 * and a confetti area only for the promotion, and one of the two Init methods then writes the
 * texts and sets the button's action. Both reuse the same labels, so newTierLabel carries the
 * announcement in one popup and the instructions in the other. The confetti is thrown separately,
 * after the set has been built.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The element set of the leagues' small popups: a panel with a title, a badge or a picture, lines of text, confetti and one button.</summary>
public sealed class HNZLeaguesPopupElements : QRXMultiLayoutElementBase
{
    public Text? headerLabel, newTierLabel, leagueInfoLabel;
    public HNZLeaguesBadge? leaguesBadge;
    public QRXTextButton? nextButton;
    public RectTransform? confetti;
    /// <summary>Confetti pieces emitted by the last celebration.</summary>
    public int confettiEmitted;

    public const int CONFETTI_PARTICLES = 125;

    /// <summary>The promotion: congratulations, the new tier's badge, the announcement and its name, the button.</summary>
    public void InitPromotion(HNZLeaguesManager manager, Action onNext)
    {
        SetText(headerLabel, QRXLocalization.GetTranslatedValue(LocKey.HNZ_CONGRATULATIONS));
        // The badge here and the tier name below are read at the time of the call, so they show
        // whichever tier the manager holds then.
        leaguesBadge?.SetUpLeagueBadgeIcon(manager);
        SetText(newTierLabel, QRXLocalization.GetTranslatedValue(manager.leaguesConfiguration.reachedNewTierText));
        SetText(leagueInfoLabel, manager.GetCurrentLeagueTierName());
        SetNextButton(QRXLocalization.GetTranslatedValue(LocKey.HNZ_AWESOME), onNext);
    }

    /// <summary>The help page: how the leagues are played.</summary>
    public void InitHelp(HNZLeaguesManager manager, Action onClose)
    {
        SetText(headerLabel, QRXLocalization.GetTranslatedValue(LocKey.HNZ_HOW_TO_PLAY));
        SetText(newTierLabel, QRXLocalization.GetTranslatedValue(manager.leaguesConfiguration.howToPlayPopupBodyText));
        SetText(leagueInfoLabel, "");
        SetNextButton(QRXLocalization.GetTranslatedValue(LocKey.HNZ_OK), onClose);
    }

    private void SetNextButton(string label, Action onClick)
    {
        if (nextButton is null) return;
        if (nextButton.label is { } text) text.text = label;
        // Replaces the earlier action, so running an Init method again does not make one click
        // fire several actions.
        nextButton.onClick.RemoveAllListeners();
        nextButton.onClick.AddListener(() => onClick());
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>Throws the confetti: pieces in the tiers' colours scattered over the panel, falling and turning.</summary>
    public void EmitCelebrationConfettiParticles()
    {
        // The help layout is built without this area, so the call does nothing there and leaves
        // confettiEmitted unchanged.
        if (confetti is null) return;
        confettiEmitted = CONFETTI_PARTICLES;
        var random = new QRXRandomGenerator(QRXRandomSeeds.NextSeed());
        for (int i = 0; i < CONFETTI_PARTICLES; i++)
        {
            // The division turns the random numbers into fractions of the area, 0 to 1 as long as
            // GetNext stays within 0 to 32767.
            float x = random.GetNext() / 32767f, y = random.GetNext() / 32767f;
            // Both anchors are the same point, so the piece keeps its fixed size there. Pieces
            // start in the upper part: y of 0 gives 0.35 and y of 1 gives the top edge.
            var piece = UIObjects.CreateRect("Confetti", confetti, new Vector2(x, 0.35f + 0.65f * y), new Vector2(x, 0.35f + 0.65f * y), Vector2.Zero, new Vector2(26, 44));
            piece.LocalEulerAngles = new Vector3(0, 0, random.GetNext() % 360);
            var image = piece.gameObject.AddComponent<Image>();
            // Going round the palette by index spreads the colours evenly, whatever the random
            // numbers are.
            image.color = HNZLeaguesStyle.TierColors[i % HNZLeaguesStyle.TierColors.Length];
            // The pieces cover the panel, button included, and would otherwise catch its clicks.
            image.raycastTarget = false;
            // Each piece gets its own speed, from 250 to 599 for non-negative random numbers, so
            // they do not fall as one sheet.
            piece.gameObject.AddComponent<HNZLeaguesConfettiPiece>().speed = 250f + random.GetNext() % 350;
        }
    }

    public static GameObject Build(bool withBadge)
    {
        var root = UIObjects.CreateRect(withBadge ? "LeaguesPromotionElements" : "LeaguesHelpElements");
        root.Stretch();
        var set = root.gameObject.AddComponent<HNZLeaguesPopupElements>();
        set.presentationParams = new QRXPresentationParams();
        var panel = UIObjects.CreateRect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1760, withBadge ? 1900 : 1500));
        set.presentationTarget = panel;
        var face = HNZLeaguesStyle.Panel(panel);
        set.headerLabel = HNZLeaguesStyle.Label(face, "Header", 140, ThemeTokens.TitleText);
        set.headerLabel.rectTransform.Stretch(60, withBadge ? 1620 : 1220, 60, 50);
        float bodyTop = 300;
        if (withBadge)
        {
            set.leaguesBadge = HNZLeaguesBadge.Build(face, "Badge", new Vector2(0.5f, 1f), new Vector2(0, -600), 520);
            // Moves the text down to clear the badge, which is 520 in size and placed 600 below
            // the face's top.
            bodyTop = 900;
        }
        set.newTierLabel = HNZLeaguesStyle.Label(face, "Line", 84, ThemeTokens.BodyText);
        set.newTierLabel.rectTransform.Stretch(90, withBadge ? 700 : 420, 90, bodyTop);
        set.leagueInfoLabel = HNZLeaguesStyle.Label(face, "TierName", 120, ThemeTokens.NumberText);
        set.leagueInfoLabel.rectTransform.Stretch(90, 420, 90, withBadge ? 1200 : 1000);
        set.nextButton = HNZLeaguesStyle.Button(face, "Next", ThemeTokens.PrimaryFace, ThemeTokens.PrimaryShadow, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(760, 210), 110);
        if (withBadge)
        {
            // Parented to the panel and created after the face, so the pieces are drawn over the
            // texts and the button.
            set.confetti = UIObjects.CreateRect("Confetti", panel);
            set.confetti.Stretch();
        }
        return root.gameObject;
    }
}

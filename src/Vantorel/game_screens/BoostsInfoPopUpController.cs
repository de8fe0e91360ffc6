using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The boosts-information popup's element set for one family of layouts.</summary>
public class BoostsInfoPopupElements : VTLPopupElements
{
    public Button? exitButton;
}

/// <summary>
/// The popup that explains the boosts a stage can start with: one row per boost, and one exit button. It closes on
/// that button, on the back key and, when <see cref="VTLPopupController{TElements}.clickingDimmerDismissesView"/> is
/// set, on a tap on the dimmer. Every way out is the same: the panel's exit motion with the window-out sound (it knows
/// no exit and non-exit dismissals, and nothing listens to it).
/// </summary>
public class BoostsInfoPopUpController : VTLPopupController<BoostsInfoPopupElements>
{
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set => set.exitButton?.onClick.AddListener(OnExitButtonPressed));
    }

    public void OnExitButtonPressed() => Dismiss(false);
    public override void ViewDismissedByClickingDimmer() => Dismiss(false);

    public override bool HandleBackButtonPressed()
    {
        Dismiss(false);
        return true;
    }

    /// <summary>The exit motion, then the popup leaves the view stack. <paramref name="isExit"/> is not used.</summary>
    public void Dismiss(bool isExit) => DismissPopup(true);

    protected override void PlayExitSound() => VTLPopupSound.Play(VTLAudioHooks.instance?.windowOutSound);
}

/// <summary>The boosts-information popup's template, and the boosts it lists.</summary>
public static class BoostsInfoTemplates
{
    /// <summary>The four boosts in the level-start popup's order: their names, one-line descriptions and pictures.</summary>
    public static readonly (BoostType type, LocKey name, LocKey description, string icon)[] BoostRows =
    {
        (BoostType.FireBallProp, LocKey.VTL_BOOSTS_FIREBALL, LocKey.VTL_BOOSTS_FIREBALL_DESC, "boost_fireball"),
        (BoostType.Earthquake, LocKey.VTL_BOOSTS_EARTHQUAKE, LocKey.VTL_BOOSTS_EARTHQUAKE_DESC, "boost_earthquake"),
        (BoostType.LightningBallProp, LocKey.VTL_BOOSTS_LIGHTNINGBALL, LocKey.VTL_BOOSTS_LIGHTNINGBALL_DESC, "boost_lightningball"),
        (BoostType.Portals, LocKey.VTL_BOOSTS_PORTAL, LocKey.VTL_BOOSTS_PORTAL_DESC, "boost_portal"),
    };

    public static void Register(EngineRuntime runtime)
        => VTLPopupParts.Register<BoostsInfoPopUpController, BoostsInfoPopupElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.BoosterInfoPopupControllerPath), BoostsInfoElements, rootName: "BoostsInfoPopup");

    private static BoostsInfoPopupElements BoostsInfoElements(LayoutDevices device)
    {
        const float rowHeight = 300f, titleHeight = 260f, buttonBand = 330f;
        float width = VTLPopupParts.PanelWidth(device);
        float height = titleHeight + BoostRows.Length * (rowHeight + 24f) + buttonBand;
        var elements = VTLPopupParts.Root<BoostsInfoPopupElements>("BoostsInfoElements", device, new Vector2(width, height));
        var face = elements.face!;

        var title = VTLTheme.Label(face, "Title", VTLTextStyle.Title);
        new RowStack(face, top: 30f, sideInset: 60f).Place(title.rectTransform, titleHeight - 30f);
        LocalizeText.Attach(title, LocKey.VTL_BOOSTS_INFO_TITLE);

        var rows = new RowStack(face, titleHeight, gap: 24f, sideInset: VTLTheme.Spacing);
        for (int i = 0; i < BoostRows.Length; i++)
        {
            var (_, name, description, iconName) = BoostRows[i];
            var row = rows.Next("Row" + i, rowHeight);
            VTLTheme.Inset(row);
            VTLPopupParts.Icon(row, "Icon", iconName, new Vector2(220f, 220f), new Vector2(150f, 0f), new Vector2(0f, 0.5f));
            var label = VTLTheme.Label(row, "Name", VTLTextStyle.Button, TextAnchor.MiddleLeft);
            label.rectTransform.Stretch(290, rowHeight * 0.5f, 40, 20);
            LocalizeText.Attach(label, name);
            var body = VTLTheme.Label(row, "Description", VTLTextStyle.Body, TextAnchor.UpperLeft);
            body.fontSize = 64;
            body.rectTransform.Stretch(290, 20, 40, rowHeight * 0.5f);
            LocalizeText.Attach(body, description);
        }

        var ok = VTLTheme.Button(face, "Exit", VTLButtonStyle.Primary, new Vector2(700f, 210f), new Vector2(0f, 175f), new Vector2(0.5f, 0f));
        LocalizeText.Attach(ok.label!, LocKey.HNZ_OK);
        elements.exitButton = ok;
        return elements;
    }
}

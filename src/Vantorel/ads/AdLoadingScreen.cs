using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Ads;

/// <summary>
/// The cover the ad manager shows while an ad is being requested ("UI_Ad_Loading/QRX_UI_Ad_Loading"): a dim
/// full-window layer that swallows touches, with a "Loading…" line, under the ad itself.
/// </summary>
public static class AdLoadingScreen
{
    public const int SortingOrder = DesktopRewardedVideoOverlay.SortingOrder - 10;
    public const string LoadingKey = "HNZ_NOW_LOADING";

    public static void Install(EngineRuntime runtime) => runtime.Resources.RegisterTemplate(QRXAdManager.AD_LOADING_LOCATION, Build);

    private static GameObject Build()
    {
        var canvas = UIObjects.CreateCanvas("QRX_UI_Ad_Loading", new Vector2(1080, 1920), 0.5f, SortingOrder);
        var dim = UIObjects.CreateRect("Dim", canvas.rectTransform).gameObject.AddComponent<Image>();
        dim.rectTransform.Stretch(0, 0, 0, 0);
        dim.color = new Color(0f, 0f, 0.05f, 0.7f);
        var label = UIObjects.CreateRect("Loading", canvas.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 160))
            .gameObject.AddComponent<Text>();
        string text = QRXLocalizationNeighbour.Get(LoadingKey);
        label.text = string.IsNullOrEmpty(text) || text == LoadingKey ? "Loading" : text;
        label.fontSize = 72;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.White;
        label.raycastTarget = false;
        return canvas.gameObject;
    }
}

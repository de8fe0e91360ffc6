using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>When a trophy proxy loads by itself: never (a script loads it), its set month, or the device's month.</summary>
public enum PlayModeLoadMode { Script = 0, LoadConfigOnEnable = 1, LoadConfigWithCurrentMonthOnEnable = 2 }

/// <summary>
/// A month's trophy: the trophy and its stand in the finish of its colour, and with wreaths the two wreaths, the
/// crown above and the background behind. The textures it loads are released when it goes.
/// </summary>
public class HNZTrophyMonthView : MonoBehaviour
{
    public QRXMonth _month = QRXMonth.January;
    public Color bgTint = new(0.204f, 0.443f, 0.851f, 1f);
    public RawImage? trophyBG, wreathLeft, wreathRight, crownTop, trophyMain, trophyStand;
    public TrophyStandType standType = TrophyStandType.Normal;
    [NonSerialized] public readonly List<QRXAsset<Texture>> loadedAssets = new();
    private Color _tintColor = Color.White;

    public QRXMonth Month => _month;

    public Color tintColor
    {
        get => _tintColor;
        set
        {
            float dr = value.R - _tintColor.R, dg = value.G - _tintColor.G, db = value.B - _tintColor.B, da = value.A - _tintColor.A;
            if (dr * dr + dg * dg + db * db + da * da < 1e-10f) return;
            _tintColor = value;
            ApplyTintColor();
        }
    }

    /// <summary>The colour a trophy view shows for a trophy; none (logged) for a type that is no colour.</summary>
    public static HNZDailyChallengeTrophyType ConvertDailyChallengeTrophyToViewColor(HNZDailyChallengeTrophyType argType)
    {
        if (argType is HNZDailyChallengeTrophyType.Bronze or HNZDailyChallengeTrophyType.Silver or HNZDailyChallengeTrophyType.Gold) return argType;
        QRXLogger.LogErrorFormat("Unable to convert HNZDailyChallengeTrophyType {0}", argType);
        return HNZDailyChallengeTrophyType.None;
    }

    public void Initialize(HNZTrophyMonthConfig argData, HNZDailyChallengeTrophyType argTrophyColor, bool argWithWreath)
    {
        var material = argData.GetMaterialForTrophyType(argTrophyColor);
        Dress(trophyMain, material, () => argData.LoadTrophyTexture(_month));
        Dress(trophyStand, material, () => argData.LoadTrophyStandTexture(standType));
        if (argWithWreath)
        {
            Dress(wreathLeft, material, () => argData.LoadWreathTexture(_month));
            Dress(wreathRight, material, () => argData.LoadWreathTexture(_month));
            Dress(crownTop, material, argData.LoadCrownTexture);
            if (trophyBG is not null && trophyBG.texture is null) LoadSpriteIntoUIImage(trophyBG, argData.LoadBackgroundTexture());
        }
        foreach (var part in new[] { wreathLeft, wreathRight, trophyBG, crownTop })
            if (part is not null) part.enabled = argWithWreath;
        ApplyTintColor();
    }

    private void Dress(RawImage? image, Material material, Func<QRXAsset<Texture>> load)
    {
        if (image is null) return;
        image.material = material;
        if (image.texture is null) LoadSpriteIntoUIImage(image, load());
    }

    /// <summary>Shows the texture on the image and keeps its holder until the view goes.</summary>
    public void LoadSpriteIntoUIImage(RawImage argImage, QRXAsset<Texture> argHandle)
    {
        loadedAssets.Add(argHandle);
        argImage.texture = argHandle.asset;
    }

    public void ApplyTintColor()
    {
        foreach (var part in new[] { trophyMain, trophyStand, wreathLeft, wreathRight, crownTop })
            if (part is not null) part.color = _tintColor;
        if (trophyBG is not null) trophyBG.color = new Color(bgTint.R * _tintColor.R, bgTint.G * _tintColor.G, bgTint.B * _tintColor.B, bgTint.A * _tintColor.A);
    }

    public void CleanupMemory()
    {
        foreach (var image in new[] { trophyBG, wreathLeft, wreathRight, crownTop, trophyMain, trophyStand })
            if (image is not null) image.texture = null;
        foreach (var handle in loadedAssets) handle.UnloadSafely();
        loadedAssets.Clear();
    }

    protected override void OnDestroy()
    {
        CleanupMemory();
        base.OnDestroy();
    }

    /// <summary>
    /// The month's trophy in the layers the view dresses, filling <paramref name="parent"/>: the background disc, the
    /// wreaths either side, the trophy on its stand and the crown above. The trophy shows the template's picture.
    /// </summary>
    public static HNZTrophyMonthView Build(RectTransform parent, QRXMonth argMonth, Texture? argPicture)
    {
        var root = UIObjects.CreateRect("Trophy_" + (int)argMonth, parent);
        root.Stretch();
        var view = root.gameObject.AddComponent<HNZTrophyMonthView>();
        view._month = argMonth;
        RawImage Part(string name, Vector2 min, Vector2 max)
        {
            var rect = UIObjects.CreateRect(name, root);
            rect.anchorMin = min;
            rect.anchorMax = max;
            rect.sizeDelta = Vector2.Zero;
            var image = rect.gameObject.AddComponent<RawImage>();
            image.raycastTarget = false;
            return image;
        }
        view.trophyBG = Part("Background", new Vector2(0f, 0f), new Vector2(1f, 1f));
        // The wreath picture is both branches: each side shows its half.
        view.wreathLeft = Part("WreathLeft", new Vector2(0.02f, 0.04f), new Vector2(0.5f, 0.86f));
        view.wreathLeft.uvRect = new Rect(0f, 0f, 0.5f, 1f);
        view.wreathRight = Part("WreathRight", new Vector2(0.5f, 0.04f), new Vector2(0.98f, 0.86f));
        view.wreathRight.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        view.trophyStand = Part("Stand", new Vector2(0.22f, 0.06f), new Vector2(0.78f, 0.18f));
        view.trophyMain = Part("Trophy", new Vector2(0.2f, 0.16f), new Vector2(0.8f, 0.84f));
        view.trophyMain.texture = argPicture;
        view.crownTop = Part("Crown", new Vector2(0.34f, 0.76f), new Vector2(0.66f, 1f));
        return view;
    }
}

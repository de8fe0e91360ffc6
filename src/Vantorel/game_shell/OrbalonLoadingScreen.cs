using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;

namespace Vantorel.Game.Shell;

/// <summary>
/// A named set of sprites read from an asset bundle: the bundle's atlas file maps each sprite name to an image file of
/// the same bundle (JSON object, name → file name). The sprites are loaded when the atlas is, and given back together.
/// </summary>
public sealed class QRXSpriteAtlas
{
    private readonly Dictionary<string, QRXAsset<Sprite>> sprites = new(StringComparer.Ordinal);

    public int spriteCount => sprites.Count;

    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out var holder) ? holder.asset : null;

    /// <summary>The atlas of a bundle, or null (logged) when its file is missing, not a JSON object of names, or names an image that cannot be read.</summary>
    public static QRXSpriteAtlas? Load(string bundlePath, string atlasAsset)
    {
        var file = QRXAssetBundleAssetLoader.LoadAsset<byte[]>(bundlePath, atlasAsset);
        try
        {
            if (file.asset is not { } bytes) return null;
            var map = JsonSerializer.Deserialize(bytes, SpriteAtlasJson.Default.DictionaryStringString);
            if (map is null) return null;
            var atlas = new QRXSpriteAtlas();
            foreach (var (name, image) in map)
            {
                var holder = QRXAssetBundleAssetLoader.LoadAsset<Sprite>(bundlePath, image);
                if (holder.asset is null)
                {
                    QRXLogger.LogError($"QRXSpriteAtlas - the atlas {atlasAsset} names the image \"{image}\", which cannot be read.");
                    holder.UnloadSafely();
                    atlas.Unload();
                    return null;
                }
                atlas.sprites[name] = holder;
            }
            return atlas;
        }
        catch (JsonException e)
        {
            QRXLogger.LogError($"QRXSpriteAtlas - the atlas {atlasAsset} is not a JSON object of sprite names and image files: {e.Message}");
            return null;
        }
        finally { file.UnloadSafely(); }
    }

    public void Unload()
    {
        foreach (var holder in sprites.Values) holder.UnloadSafely();
        sprites.Clear();
    }
}

/// <summary>The atlas file's reader, made when the game is built (the loading screen reads it before its first frame).</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class SpriteAtlasJson : JsonSerializerContext;

/// <summary>
/// The game's boot loading screen: its images take their sprites from the loading-screen atlas (held only while the
/// screen shows), phones are kept in portrait at start, when the animation starts and at dismissal, and the game's
/// interface manager hears of the dismissal.
/// </summary>
public class OrbalonLoadingScreen : HNZLoadingScreenController
{
    public const string LOADING_ASSET_BUNDLE_PATH = "atlases/loadingscreen/loadingscreenatlas" + QRXAssetBundleAssetLoader.ASSET_BUNDLE_EXTENSION;
    public const string LOADING_ASSET = "LoadingScreenAtlas";
    public const string ATLAS_NOT_LOADED_ERROR = "Assetbundle for loading screen could not be loaded";
    public const string APP_NAME_KEY = "APP_NAME";

    /// <summary>The images whose sprites are replaced by the atlas's sprites of the same names.</summary>
    public Image[] loadingScreenSprites = Array.Empty<Image>();

    /// <summary>The loaded atlas; null before loading and after release.</summary>
    public QRXSpriteAtlas? loadingScreenAtlasBundle;

    protected override void Awake()
    {
        base.Awake();
        loadingScreenAtlasBundle = QRXSpriteAtlas.Load(LOADING_ASSET_BUNDLE_PATH, LOADING_ASSET);
        if (loadingScreenAtlasBundle is not { } atlas)
        {
            QRXLogger.LogError(ATLAS_NOT_LOADED_ERROR);
            return;
        }
        foreach (var image in loadingScreenSprites)
        {
            if (image is null || !image || image.sprite is not { } current) continue;
            if (atlas.GetSprite(current.Name) is { } replacement) image.sprite = replacement;
        }
    }

    protected override void Start()
    {
        if (!isTablet) ForceToPortrait();
        base.Start();
    }

    public override string GetAppName() => QRXLocalizationNeighbour.Get(APP_NAME_KEY);

    protected override void DoAnimateLoadingScreen()
    {
        base.DoAnimateLoadingScreen();
        if (!isTablet) ForceToPortrait();
    }

    protected override void OnLoadingScreenDismissed()
    {
        if (loadingScreenAtlasBundle is { } atlas)
        {
            atlas.Unload();
            loadingScreenAtlasBundle = null;
        }
        if (!isTablet) ForceToPortrait();
        QRXSeam<IUIManager>.instance?.OnLoadingScreenDismissed();
        base.OnLoadingScreenDismissed();
        SavedProgressNotice.ShowIfDue();
    }

    /// <summary>A landscape screen turns to portrait; automatic rotation to either landscape is then forbidden.</summary>
    public void ForceToPortrait()
    {
        var screen = EngineRuntime.Current.Screen;
        if (screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight) screen.Orientation = ScreenOrientation.Portrait;
        screen.AutorotateToLandscapeLeft = false;
        screen.AutorotateToLandscapeRight = false;
    }
}

/// <summary>An authored level in serialized form; nothing reads it.</summary>
public class OrbalonLevelSerialized
{
    public string serializedLevelData = "";
    public string serializedGeneratorData = "";
}

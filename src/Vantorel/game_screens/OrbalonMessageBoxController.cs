using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The game's message box layout: the standard parts plus a close button, a sprite picture and decorations.</summary>
public class OrbalonMessageBoxElements : HNZMessageBoxElements
{
    public Button? closeButton;
    public Image? spriteImage;
    public GameObject? backgroundDetails, godRaysEffect;
    public Action? onCloseAction;

    public override void Init()
    {
        base.Init();
        if (spriteImage) spriteImage!.gameObject.SetActive(false);
        closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    public void OnCloseButtonClicked()
    {
        Dismiss();
        onCloseAction?.Invoke();
    }

    public void SetOnCloseAction(Action? action) => onCloseAction = action;
    public void SetBackgroundDetailsActive(bool active) { if (backgroundDetails) backgroundDetails!.SetActive(active); }
    public void SetGodRaysActive(bool active) { if (godRaysEffect) godRaysEffect!.SetActive(active); }

    public void SetSpriteImage(Sprite? sprite)
    {
        if (sprite is null || !spriteImage) return;
        spriteImage!.sprite = sprite;
        spriteImage.gameObject.SetActive(true);
    }
}

/// <summary>
/// The game's message box: the standard box with decorations, a sprite picture loaded by name and a close button; a
/// tap on the dimmer closes it like the close button. In this game only the dormant goals feature builds it.
/// </summary>
public class OrbalonMessageBoxController : HNZMessageBoxController
{
    public QRXAsset<Sprite>? spriteImageAsset;
    public Action? onCloseAction;

    public override bool clickingDimmerDismissesView => true;

    private IEnumerable<OrbalonMessageBoxElements> sets => instancedLayouts.OfType<OrbalonMessageBoxElements>();

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
    }

    public override void ViewWillBeDismissed()
    {
        base.ViewWillBeDismissed();
        Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
    }

    public override void ViewWasDismissed()
    {
        spriteImageAsset.UnloadSafely();
        spriteImageAsset = null;
        base.ViewWasDismissed();
    }

    private static void Play(QRXAudioHook? hook) { if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1); }

    public override void ViewDismissedByClickingDimmer()
    {
        base.ViewDismissedByClickingDimmer();
        Dismiss();
        onCloseAction?.Invoke();
    }

    public void SetBackgroundDetailsActive(bool active) { foreach (var s in sets) s.SetBackgroundDetailsActive(active); }
    public void SetGodRaysActive(bool active) { foreach (var s in sets) s.SetGodRaysActive(active); }
    public void SetSpriteImage(Sprite? sprite) { foreach (var s in sets) s.SetSpriteImage(sprite); }

    public void SetOnCloseAction(Action? action)
    {
        onCloseAction = action;
        foreach (var s in sets) s.SetOnCloseAction(action);
    }

    /// <summary>
    /// The sprite picture of that name from the image folder (".png" added without an extension); a name with a path
    /// separator or ".." is refused; a missing picture is logged and the picture stays hidden.
    /// </summary>
    public void SetSpriteImage(string? imageName)
    {
        if (ImagePath(imageFilePath, imageName) is not { } path)
        {
            QRXLogger.LogErrorFormat("Messagebox sprite image \"{0}\" refused: only a plain file name of the image folder is accepted.", imageName ?? "");
            return;
        }
        spriteImageAsset.UnloadSafely();
        spriteImageAsset = QRXResourcesAssetLoader.LoadAsset<Sprite>(path, false);
        if (spriteImageAsset?.asset is { } sprite) SetSpriteImage(sprite);
        else QRXLogger.LogErrorFormat("Messagebox sprite image \"{0}\" not found!", imageName ?? "");
    }
}

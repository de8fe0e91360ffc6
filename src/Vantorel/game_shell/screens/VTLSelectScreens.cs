using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>The chapter-select screen: a screen whose controller lists the chapters.</summary>
public class VTLChapterSelectScreen : VTLScreenBase, ISlidingScreen
{
    public VTLChapterSelectController? controller;

    public RectTransform? slideRect => controller?.transform as RectTransform;
    public CanvasGroup? slideCanvasGroup => controller?.GetComponent<CanvasGroup>();

    public override void DoFirstUpdate() => controller?.Init(QRXUIManager.currentLayout, QRXUIManager.instance?.supportedLayouts);
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void ShowImmediately()
    {
        if (controller is null) return;
        controller.gameObject.SetActive(true);
        controller.RefreshInfo();
    }

    public override void HideImmediately() => controller?.gameObject.SetActive(false);
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }

    /// <summary>Presses the chapter's button in the shown layout.</summary>
    public void TrySelectChapter(int chapterIndex) => controller?.GetChapterButton(chapterIndex)?.TryPressNode();
}

/// <summary>The stage-select screen of one chapter: a screen whose controller lists the chapter's stages.</summary>
public class VTLStageSelectScreen : VTLScreenBase, ISlidingScreen
{
    public StageSelectController? controller;

    public RectTransform? slideRect => controller?.transform as RectTransform;
    public CanvasGroup? slideCanvasGroup => controller?.GetComponent<CanvasGroup>();

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void ShowImmediately()
    {
        if (controller is null) return;
        controller.gameObject.SetActive(true);
        controller.RefreshInfo();
    }

    public override void HideImmediately() => controller?.gameObject.SetActive(false);
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }
}

/// <summary>Texts of the select screens.</summary>
internal static class ShellUI
{
    /// <summary>
    /// A chapter's name in the current language (VTL_CHAPTER_NAME_01 … by the chapter's place among the authored
    /// chapters, so a repeated chapter keeps its name), else the name its content gives.
    /// </summary>
    public static string ChapterName(int chapterIndex, ChapterConfig? chapter)
    {
        int authored = VTLGameLogic.instance?.GetGameplayConfig()?.Chapters?.chapters.Count ?? 0;
        int place = authored > 0 ? VTLChapterCollection.CycleRepeatAllButFirst(chapterIndex, authored) : chapterIndex;
        var key = LocString.KeyOfName($"VTL_CHAPTER_NAME_{place + 1:00}");
        return key != LocKey.INVALID_KEY ? key.Get() : chapter?.displayName ?? "";
    }
}

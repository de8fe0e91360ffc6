using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// The built-in player's hand on the stage-select screen (unattended runs with <c>--autoplay</c>): when that screen is
/// up with no stage in progress and no transition running, it presses the button of the highest unlocked level after a
/// short wait, as a player picking up where they stopped would. The game shows that screen to a returning player, for
/// example one whose program stopped after a win and before the next level was dealt.
/// </summary>
public sealed class VTLAutoStagePicker : MonoBehaviour
{
    /// <summary>Frames the screen must stand still before the button is pressed.</summary>
    public const int ThinkFrames = 30;

    [NonSerialized] private int waited;

    /// <summary>Stage buttons pressed so far.</summary>
    public int Presses { get; private set; }

    public static VTLAutoStagePicker Open() => new GameObject("AutoStagePicker").AddComponent<VTLAutoStagePicker>();

    protected override void Update()
    {
        var logic = VTLGameLogic.instance;
        var screens = logic?.screenController;
        if (logic is null || !VTLGameLogic.IsInitialized() || logic.isGameInProgress || screens is null
            || screens.isAnimatingScreenTransition || screens.currentScreen is not VTLStageSelectScreen { controller: { } list })
        {
            waited = 0;
            return;
        }
        if (++waited < ThinkFrames) return;
        waited = 0;
        int level = logic.highestUnlockedLevelIndex;
        if (logic.currentChapterIndex != VTLGameLogic.GetChapterIndex(level))
        {
            logic.SelectChapter(VTLGameLogic.GetChapterIndex(level));
            list.RefreshInfo();
        }
        if (list.GetStageButton(level)?.GetComponent<Button>() is not { interactable: true } button) return;
        Presses++;
        button.onClick.Invoke();
    }
}

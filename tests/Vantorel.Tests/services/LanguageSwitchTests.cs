using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Xunit.Abstractions;

namespace Vantorel.Tests.Services;

/// <summary>
/// A change of language while a screen or popup is up: every text on screen reads as it does when the game is
/// started in the new language with the same screen open (no text stays in the old language, texts set by code
/// included).
/// </summary>
public sealed class LanguageSwitchTests
{
    private readonly ITestOutputHelper output;
    public LanguageSwitchTests(ITestOutputHelper output) => this.output = output;

    private const string OnTheMap = "map:";

    /// <summary>The first stage, the stage-select map, the settings over the map, and every popup the developer option opens (over the first stage).</summary>
    public static IEnumerable<object[]> Screens => new[] { "", OnTheMap, OnTheMap + "SettingsMenu" }
        .Concat(VTLPopupRegistry.BuiltPopups).Select(p => new object[] { p });

    internal static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.Parent) names.Add(at.gameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The active labels' texts by object path (a repeated path gets a count).</summary>
    private static Dictionary<string, string> Texts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in GameObject.FindObjectsOfType<Text>())
        {
            if (!t || !t.isActiveAndEnabled || t.IsBeingDestroyed) continue;
            string path = PathOf(t.transform);
            for (int n = 2; texts.ContainsKey(path); n++) path = PathOf(t.transform) + "#" + n;
            texts[path] = t.text;
        }
        return texts;
    }

    /// <summary>Starts the game as the program does in <paramref name="language"/> and opens <paramref name="screen"/> (one of <see cref="Screens"/>).</summary>
    internal static void OpenScreen(InstalledGameWorld game, string screen, string language)
    {
        game.Host.Runtime.MakeCurrent();
        QRXLocalization.SetLanguage(language);
        game.StartAsTheProgramDoes();
        string popup = screen;
        if (screen.StartsWith(OnTheMap, StringComparison.Ordinal))
        {
            VTLGameLogic.instance!.AbandonGame();
            Assert.True(game.Host.StepUntil(() => VTLGameLogic.instance!.screenController?.currentScreen is VTLStageSelectScreen, 600), "The map did not open.");
            popup = screen[OnTheMap.Length..];
        }
        if (popup.Length > 0) VTLUIManager.ShowOperationsByName[popup](VTLUIManager.gameInstance!);
        game.Host.StepFrames(300);
    }

    private static Dictionary<string, string> Open(string screen, string language, string? switchTo)
    {
        using var game = new InstalledGameWorld();
        OpenScreen(game, screen, language);
        if (switchTo is not null)
        {
            QRXLocalization.SetLanguage(switchTo);
            game.Host.StepFrames(3);
        }
        Assert.Empty(game.Host.LogOf(LogLevel.Exception));
        return Texts();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AfterAChangeOfLanguage_TheScreenReadsAsWhenStartedInThatLanguage(string screen)
    {
        var switched = Open(screen, "EN", "DE");
        var fresh = Open(screen, "DE", null);
        // Words only: counters that roll (a bonus drum, a countdown) may stand at another number.
        var stale = fresh.Where(f => f.Value.Any(char.IsLetter) && switched.TryGetValue(f.Key, out var s) && s != f.Value)
            .Select(f => $"{f.Key}: \"{switched[f.Key]}\" instead of \"{f.Value}\"").ToList();
        foreach (var line in stale) output.WriteLine(line);
        Assert.True(stale.Count == 0, $"{stale.Count} text(s) kept their English words:\n" + string.Join("\n", stale));
        Assert.Contains(fresh.Values, t => t.Any(char.IsLetter));
    }
}

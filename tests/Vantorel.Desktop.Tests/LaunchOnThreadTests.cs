using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// A window's launch runs on a thread of its own while the window is made: the world it hands over is the one a
/// launch on the calling thread makes, and what it throws reaches the waiting thread.
/// </summary>
public sealed class LaunchOnThreadTests : ScratchFolderTest
{
    public LaunchOnThreadTests() : base("launch-thread") { }

    [Fact]
    public void TheWorldIsHandedOverOnTheLoadingScreen_WithTheInvariantCultureOnTheWaitingThread()
    {
        // The language is given: the device's language is read once per process (by whichever test reads it first).
        var options = ProgramOptions.Parse(new[] { "--data-dir", Path.Combine(workDir, "data"), "--fixed-dt", "0.0166667", "--language", "EN" });
        Assert.True(GameLaunch.StartsOnLoadingScreen(options));
        var readAhead = LaunchReadAhead.Begin(options);
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            // The window's first frame runs on the launch's thread, after the launch.
            int? afterStartThread = null;
            bool sceneOpenBefore = false;
            var launch = GameLaunch.StartOnThread(() => new EngineRuntime { IsHeadless = false }, options, readAhead.DataFolderCheck, w =>
            {
                afterStartThread = Environment.CurrentManagedThreadId;
                sceneOpenBefore = HNZLoadingScreenController.instance is not null;
                w.Tick(1 / 60.0);
            });
            var world = launch.Wait();
            try
            {
                Assert.NotEqual(Environment.CurrentManagedThreadId, afterStartThread);
                Assert.True(sceneOpenBefore, "The first frame ran before the loading scene was open.");
                Assert.Equal(1, world.Time.FrameCount);
                Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
                Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentUICulture);
                Assert.NotNull(world.Scenes.GetSceneByName(VantorelGame.BootScene));
                Assert.NotNull(HNZLoadingScreenController.instance);
                Assert.Equal("Loading", LocKey.HNZ_NOW_LOADING.Get());
                world.Tick(1 / 60.0);
                Assert.DoesNotContain(world.Log, r => r.Level is LogLevel.Error or LogLevel.Exception);
            }
            finally { GameLaunch.Stop(world); }
        }
        finally { (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before; }
    }

    [Fact]
    public void AFailedDataFolderCheck_IsThrownToTheWaitingThread()
    {
        string notAFolder = Path.Combine(workDir, "file");
        File.WriteAllText(notAFolder, "");
        var options = ProgramOptions.Parse(new[] { "--data-dir", Path.Combine(notAFolder, "data") });
        var readAhead = LaunchReadAhead.Begin(options);
        var launch = GameLaunch.StartOnThread(() => new EngineRuntime { IsHeadless = false }, options, readAhead.DataFolderCheck);
        var e = Assert.Throws<OptionsException>(() => launch.Wait());
        Assert.Contains($"The data folder \"{Path.Combine(notAFolder, "data")}\" cannot be made", e.Message);
    }
}

/*
 * Covers the launch's consent question from two sides: a table of command lines checked against
 * the decision alone, then one whole launch for a new player in Germany. That launch runs in a
 * headless host which the test steps until the popup exists and then until start-up has finished.
 * The launch touches process-wide state, so the second test stops the game and clears the country
 * in its finally block.
 */
using Vantorel.Desktop;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>Which runs the consent popups hold, and a new player's start in a named country.</summary>
public sealed class ConsentLaunchTests : ScratchFolderTest
{
    public ConsentLaunchTests() : base("consent-launch", create: false) { }

    /// <summary>
    /// Naming a country wins over the options that otherwise skip the question: "--stage 3" alone
    /// gives false, with "--country US" it gives true, and "--country DE" gives true even without a
    /// window.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]                        // headless, tests
    [InlineData(false, true, "--popup", "DailyBonusPopup")]
    [InlineData(false, true, "--stage", "3")]
    [InlineData(false, true, "--dev-stage", "Dev_SpecialBalls")]
    [InlineData(false, true, "--scene", "Gallery")]
    [InlineData(true, true, "--stage", "3", "--country", "US")]
    [InlineData(true, false, "--country", "DE")]
    [InlineData(true, true, "--autoplay")]           // held, and the built-in player accepts
    public void PlayersAndRunsNamingACountry_AreAsked(bool asked, bool windowed, params string[] args)
        => Assert.Equal(asked, GameLaunch.AsksConsentAtBoot(ProgramOptions.Parse(args), windowed));

    [Fact]
    public void ANewPlayerInGermany_SeesTheGDPRPopupBeforeTheFirstStage_AndTheBuiltInPlayerAcceptsIt()
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        try
        {
            GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", workDir, "--country", "DE", "--autoplay" }));
            Assert.True(host.StepUntil(() => GameObject.FindObjectsOfType<HNZUserDataRightsGDPRConsentPopup>().Any(), 100), "No GDPR popup came up.");
            // The popup is already up while start-up is unfinished, which shows that the consent
            // holds the game back.
            Assert.False(VantorelGame.HasStartedUp);
            Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The built-in player did not accept the consent.");
            Assert.True(QRXUserDataRightsFlagHandler.instance.GDPR_HasUserConsented());
        }
        finally
        {
            GameLaunch.Stop(host.Runtime);
            // The override is static, so a value left here would carry over into later tests in
            // the same process.
            NativeUtilities.CountryCodeOverride = null;
        }
    }
}

/*
 * Checks the consent flags, which are integers in PlayerPrefs, and the US Privacy String derived
 * from them. The first class calls the flag handler directly over an in-memory store, setting the
 * regime by hand; the second boots the whole game and looks at what the boot and a revocation
 * leave behind. Both work on the singleton Handler.instance, whose current designation decides
 * which regime's keys the general methods use, so a test must set the regime before calling them.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Handler = Vantorel.Services.QRXUserDataRightsFlagHandler;

namespace Vantorel.Tests.Services;

/// <summary>The consent flags over the engine preferences: migration, the regime's reads and the US Privacy String.</summary>
public sealed class UserDataRightsFlagsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each starts with an empty store
    /// and the keys it does not set are missing.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create().WithPreferences(new MemoryPreferenceStore()).Build();
    private static Handler flags => Handler.instance;

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(null, null, false)] // a fresh install
    [InlineData(1, 0, true)]        // an older release's consent, not revoked
    [InlineData(1, null, false)]    // revoked missing reads as revoked
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(null, 0, false)]
    public void TheMigrationKeepsOnlyAnUnrevokedOldConsent(int? everAccepted, int? revoked, bool accepted)
    {
        // Holds the opposite of the expected result, so a migration that wrote nothing would fail
        // every case.
        PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, accepted ? 0 : 1); // overwritten whatever it held
        // Null leaves the key unset, which is not the same as 0: old values 1 and 0 keep the
        // consent, 1 and missing lose it.
        if (everAccepted is int e) PlayerPrefs.SetInt(Handler.OLD_EVER_ACCEPTED_KEY, e);
        if (revoked is int r) PlayerPrefs.SetInt(Handler.OLD_REVOKED_KEY, r);
        flags.PerformGDPRConsentLogicMigration();
        Assert.Equal(accepted, flags.GDPR_HasUserConsented());
        Assert.Equal(1, PlayerPrefs.GetInt(Handler.MIGRATION_KEY));
    }

    [Fact]
    public void TheMigrationRunsOnce_AndAgainAfterTheStoreWasEmptied()
    {
        PlayerPrefs.SetInt(Handler.OLD_EVER_ACCEPTED_KEY, 1);
        PlayerPrefs.SetInt(Handler.OLD_REVOKED_KEY, 0);
        flags.PerformGDPRConsentLogicMigration();
        flags.GDPR_UserConsentRevoked();
        // Old keys of 1 and 0 migrate to a consent, so a second real run would undo the
        // revocation.
        flags.PerformGDPRConsentLogicMigration(); // done already: the revocation stands
        Assert.False(flags.GDPR_HasUserConsented());

        PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, 1);
        PlayerPrefs.DeleteAll(); // a local-data deletion
        // The deletion took the migration mark and the old keys with it. The next run therefore
        // counts as a first one and replaces this 1 with 0.
        PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, 1);
        flags.PerformGDPRConsentLogicMigration();
        Assert.False(flags.GDPR_HasUserConsented());
    }

    [Theory]
    [InlineData(QRXUserDataRightsDesignation.GDPR, 1, Handler.US_PRIVACY_NOT_APPLICABLE, false)]
    [InlineData(QRXUserDataRightsDesignation.None, 1, Handler.US_PRIVACY_NOT_APPLICABLE, false)]
    [InlineData(QRXUserDataRightsDesignation.CCPA, null, Handler.US_PRIVACY_OPTED_OUT, true)] // never chose
    [InlineData(QRXUserDataRightsDesignation.CCPA, 1, Handler.US_PRIVACY_OPTED_OUT, true)]
    [InlineData(QRXUserDataRightsDesignation.CCPA, 0, Handler.US_PRIVACY_OPTED_IN, false)]
    public void TheUSPrivacyString_FollowsTheRegimeAndTheOptOut(QRXUserDataRightsDesignation regime, int? optOut, string expected, bool optedOut)
    {
        flags.currentUserDataRightsDesignation = regime;
        if (optOut is int o) PlayerPrefs.SetInt(Handler.CCPA_OPT_OUT_KEY, o);
        flags.SetIABUSPrivacyString(true);
        Assert.Equal(expected, NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
        // The opt-out counts only under CCPA: with GDPR or None a stored 1 still reads as not
        // opted out, while under CCPA a missing key reads as opted out.
        Assert.Equal(optedOut, flags.CCPA_HasUserOptedOut());
    }

    [Fact]
    public void EachRegimeReadsItsOwnKeys_AndNoRegimeReadsTheCCPAOnes()
    {
        PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, 1);
        Assert.False(flags.HasUserConsented()); // None reads the CCPA key
        flags.currentUserDataRightsDesignation = QRXUserDataRightsDesignation.GDPR;
        Assert.True(flags.HasUserConsented());
        flags.currentUserDataRightsDesignation = QRXUserDataRightsDesignation.CCPA;
        Assert.False(flags.HasUserConsented());
        flags.CCPA_UserOptIn();
        // The general method follows the current regime, here CCPA. Approval does not set the
        // acknowledgement, which needs its own call below.
        flags.UserConsentApproved();
        Assert.True(flags.HasUserConsented() && !flags.HasUserConsentBeenAcknowledged());
        flags.UserConsentAcknowledged();
        Assert.True(flags.HasUserConsentBeenAcknowledged());
        Assert.Equal(Handler.US_PRIVACY_OPTED_IN, NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
    }
}

/// <summary>The regime the boot step sets from the device's country.</summary>
public sealed class UserDataRightsDesignationTests : IDisposable
{
    public void Dispose() => NativeUtilities.CountryCodeOverride = null;

    [Theory]
    [InlineData("DE", QRXUserDataRightsDesignation.GDPR)]
    [InlineData("de-AT", QRXUserDataRightsDesignation.GDPR)]
    [InlineData("US", QRXUserDataRightsDesignation.CCPA)]
    [InlineData("JP", QRXUserDataRightsDesignation.CCPA)]
    [InlineData("", QRXUserDataRightsDesignation.GDPR)] // the country cannot be read
    public void TheBootSetsTheRegimeFromTheCountry(string country, QRXUserDataRightsDesignation expected)
    {
        // Must be set before the game starts, because the boot reads the country to choose the
        // regime.
        NativeUtilities.CountryCodeOverride = country;
        using var game = new InstalledGameWorld();
        game.StartAsTheProgramDoes();
        Assert.Equal(expected, Handler.instance.currentUserDataRightsDesignation);
        // Consent is not asked in this world, so the boot wrote the string at once.
        Assert.Equal(expected == QRXUserDataRightsDesignation.GDPR ? Handler.US_PRIVACY_NOT_APPLICABLE : Handler.US_PRIVACY_OPTED_OUT,
            NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
    }

    [Fact]
    public void RevokingDeletesTheLocalDataFirst_LeavingOnlyTheTwoZeroedFlags()
    {
        using var game = new InstalledGameWorld();
        game.StartAsTheProgramDoes();
        // No country is overridden in this test, so the regime is fixed by hand;
        // UserConsentRevoked depends on it.
        Handler.instance.currentUserDataRightsDesignation = QRXUserDataRightsDesignation.GDPR;
        Handler.instance.GDPR_UserConsentApproved();
        // A key of the other regime, planted to show that the deletion is not limited to the GDPR
        // keys.
        PlayerPrefs.SetInt(Handler.CCPA_CONSENT_ACCEPTED_KEY, 1);
        // Makes sure the mark exists beforehand, so its absence later proves a deletion.
        Assert.True(PlayerPrefs.HasKey(Handler.MIGRATION_KEY));

        Handler.instance.UserConsentRevoked();

        // The default of -1 tells a stored 0 from a missing key, which would otherwise both read
        // as 0.
        Assert.Equal(0, PlayerPrefs.GetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(Handler.GDPR_CONSENT_ACKNOWLEDGED_KEY, -1));
        foreach (var other in new[] { Handler.CCPA_CONSENT_ACCEPTED_KEY, Handler.MIGRATION_KEY, Handler.CCPA_OPT_OUT_KEY })
            Assert.False(PlayerPrefs.HasKey(other), other);
        // The privacy string is removed outright, not rewritten as opted out or not applicable.
        Assert.Null(NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
    }
}

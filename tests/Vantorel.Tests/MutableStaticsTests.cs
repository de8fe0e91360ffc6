/*
 * Reflects over an assembly's static fields and compares the ones that can hold changing state
 * with a hand-kept list, in both directions. MutableStatics does the scan and yields names of the
 * form type full name, dot, field name; the keys of Allowed must match that spelling exactly. One
 * test runs the scan on the assembly that declares QRXAppManager and fails on names missing from
 * the list as well as on listed names the scan no longer yields. The other runs it on this test
 * assembly and looks only at the nested Planted class, which proves the scan's rules on known
 * fields.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Vantorel.Core;

namespace Vantorel.Tests;

/// <summary>
/// State of one world belongs in a <see cref="Vantorel.Engine.RuntimeLocal{T}"/>: a static the game writes, or a
/// static collection it fills, outlives its world. The game's statics of that kind are the ones listed here, each with
/// why it is process-wide; a new one fails until it moves into the world or is listed with its reason. Never-written
/// values are constants or read-only; read-only arrays count as tables.
/// </summary>
public sealed class MutableStaticsTests
{
    /// <summary>
    /// The reason texts are for readers: the tests look only at the keys of Allowed, so rewording a
    /// reason changes no result.
    /// </summary>
    private const string SpriteCache =
        "pictures made from their names only (the same pixels in every world), never changed once made, made again " +
        "when one was destroyed; the look-up is locked";
    private const string DerivedTable = "filled once from the code itself (an enumeration, the asset types, the built-in kinds) and only read afterwards";
    private const string TestKnob = "process-wide setting a test or the program chooses before a world starts";
    private const string PlatformHandle = "the native SDK's process-wide handle, as the platform keeps it";

    /// <summary>
    /// Keys follow reflection's spelling, so an auto-property appears under its backing field, such
    /// as &lt;Apps&gt;k__BackingField, and a nested type would be joined with '+' instead of a dot.
    /// Renaming or moving a listed field means changing its key too. The indexer form lets a
    /// repeated key overwrite the earlier entry without an error.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Vantorel.Core.QRXAppManager.DEBUG"] = TestKnob,
        ["Vantorel.Core.QRXAppManager.ENV"] = TestKnob,
        ["Vantorel.Core.QRXAssetBundleAssetLoader.overriddenStreamingAssetsPath"] = TestKnob,
        ["Vantorel.Core.QRXDateTime.clock"] = "the injected clock: one time for the whole process",
        ["Vantorel.Game.Shell.OrbalonAppManager.supportConfig"] = "the support desk's build settings (placeholders in this build), one set for the process",
        ["Vantorel.Game.Playfield.PlayfieldRandom.source"] = "the play field's random source, seeded before a world starts",
        ["Vantorel.Core.QRXRandomSeeds.seeded"] = "the seeded source of the repeatable run, set up before its world starts",
        ["Vantorel.Core.StoreKeySetting.resolved"] = "the save envelope's key, read from the environment once",
        ["Vantorel.Services.QRXNetworkAppToken.newGuid"] = TestKnob,
        ["Vantorel.Analytics.QRXAppInstallChecker.<Apps>k__BackingField"] = PlatformHandle,
        ["Vantorel.Analytics.QRXAppsFlyerProvider.debugLogEvents"] = TestKnob,
        ["Vantorel.Analytics.QRXFirebaseAnalyticsProvider.debugLogEvents"] = TestKnob,
        ["Vantorel.Analytics.QRXFlurryAnalyticsProvider.debugLogEvents"] = TestKnob,
        ["Vantorel.Analytics.QRXTreasureDataAnalyticsProvider.debugLogEvents"] = TestKnob,
        ["Vantorel.Core.QRXFirebaseHandler.listeners"] = PlatformHandle,
        ["Vantorel.Core.QRXFirebaseHandler.<firebaseApp>k__BackingField"] = PlatformHandle,
        ["Vantorel.Core.QRXFirebaseHandler.<isFirebaseInitialized>k__BackingField"] = PlatformHandle,
        ["Vantorel.Core.QRXLogger.onErrorLogged"] = "the log's listeners: one log for the process",
        ["Vantorel.Core.QRXLogger.onWarningLogged"] = "the log's listeners: one log for the process",
        ["Vantorel.Core.QRXLogger.onExceptionLogged"] = "the log's listeners: one log for the process",
        ["Vantorel.Core.QRXPlayerPrefs.onSaveLoadFailure"] = "the store's failure listener: one store file for the process",
        ["Vantorel.Core.QRXUtil.<currentCultureProvider>k__BackingField"] = TestKnob,
        ["Vantorel.Core.QRXImageLoaderRoutines.interfaceManager"] = "a look-up of the world's interface manager (it reads the world's own)",
        ["Vantorel.UI.QRXTextGraphicDefinition.textLookup"] = "a look-up of the texts (it reads the world's language)",
        ["Vantorel.Game.Shell.GameShellText.lookup"] = "a look-up of the texts (it reads the world's language)",
        ["Vantorel.Services.QRXLocalization.initialising"] = "set and cleared within one call",
        ["Vantorel.Core.QRXUtil.euCountrySet"] = DerivedTable,
        ["Vantorel.Core.NumberTexts.prefixed"] = DerivedTable,
        ["Vantorel.Game.Playfield.BrickComponentBuilders.builders"] = DerivedTable,
        ["Vantorel.Game.Playfield.PlayfieldContent.assetPaths"] = DerivedTable,
        ["Vantorel.Game.Playfield.PlayfieldTemplates.Effects"] = DerivedTable,
        ["Vantorel.Game.Playfield.StageKindCoverage.known"] = DerivedTable,
        ["Vantorel.Game.Powerups.EffectTemplates.Signs"] = DerivedTable,
        ["Vantorel.Services.LocString.memberValues"] = DerivedTable,
        ["Vantorel.Services.LocString.keyNames"] = DerivedTable,
        ["Vantorel.Services.LocString.byName"] = DerivedTable,
        ["Vantorel.Services.LocalizationLanguageAsset.readAhead"] = "the table files read ahead on another thread, the same for every world",
        ["Vantorel.Game.Playfield.PlayfieldSprites.cache"] = SpriteCache,
        ["Vantorel.Game.Playfield.PlayfieldSprites.painters"] = SpriteCache,
        ["Vantorel.Game.Playfield.PlayfieldSprites.builtIn"] = DerivedTable,
        ["Vantorel.Game.Screens.MenuArt.icons"] = SpriteCache,
        ["Vantorel.Game.Screens.VTLEndStageArt.cache"] = SpriteCache,
        ["Vantorel.Game.Screens.VTLGlyphs.cache"] = SpriteCache,
        ["Vantorel.Game.Screens.VTLGlyphs.worldCache"] = SpriteCache,
        ["Vantorel.Game.Screens.VTLRaysSprite.sprite"] = SpriteCache,
        ["Vantorel.Game.Screens.VTLRaysSprite.tick"] = SpriteCache,
        ["Vantorel.Game.Screens.VTLRewardIcons.cache"] = SpriteCache,
        ["Vantorel.Game.Shell.VTLSelectArt.cache"] = SpriteCache,
        ["Vantorel.UI.QRXUISpriteScale.runtimeLookupCache"] = SpriteCache,
        ["Vantorel.LoadingScreenArt.cache"] = SpriteCache,
    };

    /// <summary>
    /// Open generic definitions, so one entry covers every element type: List&lt;int&gt; and
    /// List&lt;string&gt; both reduce to List&lt;&gt;.
    /// </summary>
    private static readonly Type[] CollectionKinds =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
    };

    /// <summary>The statics of the assembly that hold state: written ones, and read-only collections or random sources.</summary>
    public static IEnumerable<string> MutableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Skips types the compiler makes, such as the holders of cached lambdas, whose static
            // fields are no one's to list. The name check also catches types nested inside such a
            // type, since FullName includes the outer names. Only types are filtered here, so
            // backing fields in ordinary classes still come through.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.FullName!.Contains('<')) continue;
            // NonPublic is needed to see private fields, and backing fields are private even for a
            // public property.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants, enum members included, are static fields in metadata but are not
                // marked init-only, so without this line the test below would report them.
                if (f.IsLiteral) continue;
                var t = f.FieldType;
                // Decided from the declared type; no field value is read. The IsGenericType check
                // must come first, because GetGenericTypeDefinition throws on a type that is not
                // generic.
                bool holdsState = t == typeof(Random) || (t.IsGenericType && CollectionKinds.Contains(t.GetGenericTypeDefinition()));
                // A readonly int[] is dropped here, a readonly List<int> stays because its
                // contents can change, and an int without readonly stays whatever its type.
                if (f.IsInitOnly && !holdsState) continue;
                yield return type.FullName + "." + f.Name;
            }
        }
    }

    [Fact]
    public void EveryMutableStatic_IsListedWithItsReason_AndEveryListedOneStillExists()
    {
        // A set, because the check for gone entries below looks up each listed key in it.
        var found = MutableStatics(typeof(QRXAppManager).Assembly).ToHashSet(StringComparer.Ordinal);
        var unlisted = found.Where(f => !Allowed.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
        var gone = Allowed.Keys.Where(k => !found.Contains(k)).Order(StringComparer.Ordinal).ToList();
        // A renamed field is both unlisted under its new name and gone under its old one; this
        // assertion fails first, so the second message shows only once the new name is listed.
        Assert.True(unlisted.Count == 0, "Statics that hold state outside any world (make them RuntimeLocal, const or read-only, or list them with why):\n"
                                         + string.Join("\n", unlisted));
        Assert.True(gone.Count == 0, "Listed statics that no longer hold state (take them off the list):\n" + string.Join("\n", gone));
    }

    /// <summary>
    /// One field for each case the scan must tell apart: the first two must be reported, the other
    /// three must not. Making one readonly, or dropping readonly, changes what the test below
    /// expects.
    /// </summary>
    private static class Planted
    {
#pragma warning disable CS0169, CS0414, IDE0044, IDE0051 // the fixture's fields are only looked at
        private static int written = 1;
        private static readonly List<int> filled = new();
        private static readonly int[] table = { 1 };
        private static readonly Vantorel.Engine.RuntimeLocal<int> perWorld = new();
        private const int constant = 1;
#pragma warning restore CS0169, CS0414, IDE0044, IDE0051
    }

    [Fact]
    public void AWrittenStaticAndAStaticCollection_AreFound_WhileTablesConstantsAndWorldValuesAreNot()
    {
        // The scan covers the whole test assembly, where it also finds Allowed above, a static
        // Dictionary; the prefix keeps only Planted's fields.
        var found = MutableStatics(typeof(Planted).Assembly).Where(f => f.StartsWith(typeof(Planted).FullName!, StringComparison.Ordinal));
        // Cuts each name after its last dot, so
        // "Vantorel.Tests.MutableStaticsTests+Planted.filled" becomes "filled". Sorting makes the
        // comparison independent of the order in which reflection returns fields.
        Assert.Equal(new[] { "filled", "written" }, found.Select(f => f[(f.LastIndexOf('.') + 1)..]).Order(StringComparer.Ordinal));
    }
}

using System.Globalization;
using Vantorel.Core;
using Vantorel.Game.Progress;

namespace Vantorel.Game.Shell;

/// <summary>
/// Restore links from customer support: a player level ("prgrst"/"prgrsth"), an amount of diamonds ("bert"/"berth")
/// or a furthest stage ("sert"/"serth"), each a number and the MD5 of the number text followed by the kind's
/// verification string, in lower-case hexadecimal. Links that come before the game logic's first update are parked
/// and applied at its end; later links are applied at once, through the progression manager's support commands.
/// Safety: numbers are read strictly (ASCII digits only, no sign, no spaces, at most nine digits); a level whose
/// experience would not fit is refused; a stage above the authored levels is capped; a verified diamond link pays
/// once (its hash is remembered in the save); the verification strings never reach a log.
/// </summary>
public sealed class VTLRestoreLinks : IRestoreLinks, QRXISaveable
{
    public const string PROGRESS_PARAM = "prgrst", PROGRESS_HASH_PARAM = "prgrsth";
    public const string COIN_PARAM = "bert", COIN_HASH_PARAM = "berth";
    public const string STAGE_PARAM = "sert", STAGE_HASH_PARAM = "serth";
    public const string APPLIED_COIN_RESTORES_KEY = "AppliedCoinRestoreHashes";

    /// <summary>Experience a level is worth; a level restore of n puts the player one point into level n + 1.</summary>
    public const int XP_PER_LEVEL = 300;

    /// <summary>The highest level a restore can set: n × 300 + 1 must fit a 32-bit experience total.</summary>
    public const int MAX_PROGRESS_RESTORE_LEVEL = (int.MaxValue - 1) / XP_PER_LEVEL;

    // The verification strings shared with the support tool (16, 13 and 11 hexadecimal characters). Never logged.
    private const string PROGRESS_RESTORE_MD5_SALT = "7c3e91a05bd84f26";
    private const string COIN_RESTORE_MD5_SALT = "e4b1097d3a5c2";
    private const string STAGE_RESTORE_MD5_SALT = "2f8a6c1d9e0";

    public enum Kind { Progress, Coin, Stage }

    private readonly Dictionary<Kind, (string number, string hash)> parked = new();
    private readonly List<string> appliedCoinHashes = new();

    /// <summary>The restore links of the running world (made with the game's application manager).</summary>
    public static VTLRestoreLinks? instance => QRXSeam<IRestoreLinks>.instance as VTLRestoreLinks;

    public IReadOnlyList<string> AppliedCoinHashes => appliedCoinHashes;
    public (string number, string hash)? Parked(Kind kind) => parked.TryGetValue(kind, out var p) ? p : null;

    /// <summary>Whether the game logic has finished its first update (replaceable for tests).</summary>
    public Func<bool> isGameLogicInitialized = VTLGameLogic.IsInitialized;

    // ----- links -----

    public void AttemptRestoreFromUrl(string launchUrl)
    {
        if (string.IsNullOrEmpty(launchUrl)) return;
        string url = launchUrl.Trim();
        ParseFor(Kind.Coin, url);
        ParseFor(Kind.Stage, url);
        ParseFor(Kind.Progress, url);
    }

    private void ParseFor(Kind kind, string url)
    {
        var (numberParam, hashParam) = Params(kind);
        string? number = Value(numberParam, url), hash = Value(hashParam, url);
        if (string.IsNullOrEmpty(number) || string.IsNullOrEmpty(hash)) return;
        if (isGameLogicInitialized()) Attempt(kind, number, hash);
        else parked[kind] = (number, hash);
    }

    /// <summary>The parameter's value, without the one "/" a link may end with.</summary>
    private static string? Value(string name, string url)
    {
        string? value = QRXUtil.GetUrlParamByName(name, url);
        if (value is { Length: > 0 } && value.EndsWith('/') && url.EndsWith(value, StringComparison.Ordinal)) value = value[..^1];
        return value;
    }

    private static (string number, string hash) Params(Kind kind) => kind switch
    {
        Kind.Progress => (PROGRESS_PARAM, PROGRESS_HASH_PARAM),
        Kind.Coin => (COIN_PARAM, COIN_HASH_PARAM),
        _ => (STAGE_PARAM, STAGE_HASH_PARAM),
    };

    /// <summary>The parked restores in the order player level, diamonds, furthest stage; each is cleared once applied.</summary>
    public void ApplyParkedRestoreLinks()
    {
        foreach (var kind in new[] { Kind.Progress, Kind.Coin, Kind.Stage })
        {
            if (!parked.Remove(kind, out var p)) continue;
            Attempt(kind, p.number, p.hash);
        }
    }

    // ----- verification and application -----

    /// <summary>The expected hash: 32 lower-case hexadecimal digits of the MD5 of the number text as written and the kind's verification string.</summary>
    public static string ExpectedHash(Kind kind, string numberText) => QRXUtil.CalcMD5(numberText + Salt(kind));

    private static string Salt(Kind kind) => kind switch
    {
        Kind.Progress => PROGRESS_RESTORE_MD5_SALT,
        Kind.Coin => COIN_RESTORE_MD5_SALT,
        _ => STAGE_RESTORE_MD5_SALT,
    };

    /// <summary>
    /// A decimal number of ASCII digits only (no sign, no spaces, no other digits), at most nine of them; -1 otherwise.
    /// </summary>
    public static int ParseStrict(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 9) return -1;
        foreach (char c in text)
            if (c is < '0' or > '9') return -1;
        return int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    public bool AttemptProgressRestore(string number, string hash) => Attempt(Kind.Progress, number, hash);
    public bool AttemptCoinRestore(string number, string hash) => Attempt(Kind.Coin, number, hash);
    public bool AttemptStageRestore(string number, string hash) => Attempt(Kind.Stage, number, hash);

    /// <summary>Verifies and applies one restore; whether it was applied.</summary>
    private bool Attempt(Kind kind, string number, string hash)
    {
        if (!string.Equals(hash, ExpectedHash(kind, number), StringComparison.Ordinal))
        {
            QRXLogger.LogErrorFormat(kind switch
            {
                Kind.Progress => "Progress restore hash code does not match. Restore level = {0}, restore hash = {1}.",
                Kind.Coin => "Coin restore hash code does not match. Restore coin = {0}, restore hash = {1}.",
                _ => "Stage restore hash code does not match. Restore stage = {0}, restore hash = {1}.",
            }, QRXLogger.Excerpt(number), QRXLogger.Excerpt(hash)); // outside text: a bounded, escaped excerpt
            return false;
        }
        int n = ParseStrict(number);
        if (n <= 0)
        {
            QRXLogger.LogErrorFormat(kind switch
            {
                Kind.Progress => "Level restore level is out of range. Restore level = {0}.",
                Kind.Coin => "Coin restore out of range. Restore coins = {0}.",
                _ => "Stage restore stage is out of range. Restore stage = {0}.",
            }, QRXLogger.Excerpt(number));
            return false;
        }
        if (VTLProgressionManager.gameInstance is not { } progression) return false;
        switch (kind)
        {
            case Kind.Progress:
                if (n > MAX_PROGRESS_RESTORE_LEVEL)
                {
                    QRXLogger.LogErrorFormat("Level restore level is out of range. Restore level = {0}.", number);
                    return false;
                }
                progression.RatchetExperienceUpFromCS(n * XP_PER_LEVEL + 1);
                return true;
            case Kind.Coin:
                if (appliedCoinHashes.Contains(hash))
                {
                    QRXLogger.LogWarning($"Coin restore already applied. Restore coin = {number}.");
                    return false;
                }
                appliedCoinHashes.Add(hash);
                progression.GiveCurrencyFromCS(n);
                return true;
            default:
                int last = (VTLGameLogic.instance?.GetAuthoredLevelCount() ?? 0) - 1;
                if (n > last)
                {
                    QRXLogger.LogWarning($"Stage restore {number} is above the last authored level; level {last} is unlocked instead.");
                    n = last;
                }
                if (n <= 0) return false;
                progression.UnlockStageOrHigherFromCS(n);
                return true;
        }
    }

    // ----- saved state: the diamond links already paid -----

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetString(APPLIED_COIN_RESTORES_KEY, string.Join(",", appliedCoinHashes));

    /// <summary>Only well-formed hashes are read back (32 lower-case hexadecimal digits); anything else in the list is dropped.</summary>
    public void LoadMyData(QRXIStorageReader reader)
    {
        appliedCoinHashes.Clear();
        foreach (var h in (reader.GetString(APPLIED_COIN_RESTORES_KEY, "") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (h.Length == 32 && h.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f') && !appliedCoinHashes.Contains(h)) appliedCoinHashes.Add(h);
    }
}

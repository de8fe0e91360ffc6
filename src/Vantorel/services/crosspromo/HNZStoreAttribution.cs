/*
 * Reads eight string values from a JSON object into one immutable record, looking each up under
 * the name of the record property it fills.
 */
using System.Text.Json;

namespace Vantorel.Services;

/// <summary>The store-attribution values of the other mobile platform, carried (and some compared) only.</summary>
public sealed record HNZStoreAttribution(string skVersion, string skAdNetworkIdentifier, string skAdNetworkCampaignId, string skiTunesItemIdentifier,
    string skAdNetworkNonce, string skAdNetworkSourceAppIdentifier, string skAdNetworkTimestamp, string skAdNetworkAttributionSignature)
{
    /// <summary>
    /// The arguments are all strings passed by position, so their order must match the record's
    /// parameters; a swap would still compile.
    /// </summary>
    public static HNZStoreAttribution From(JsonElement o) => new(S(o, "skVersion"), S(o, "skAdNetworkIdentifier"), S(o, "skAdNetworkCampaignId"),
        S(o, "skiTunesItemIdentifier"), S(o, "skAdNetworkNonce"), S(o, "skAdNetworkSourceAppIdentifier"), S(o, "skAdNetworkTimestamp"),
        S(o, "skAdNetworkAttributionSignature"));

    private static string S(JsonElement o, string name) => CrossPromoJsonConfigObject.Str(o, name);
}

using System.Text.Json;

namespace Vantorel.Services;

/// <summary>
/// The cross-promotion configuration: one JSON object read by member name (unknown members ignored, a missing one
/// keeps its default). Text members must be JSON strings; a member of another kind counts as missing.
/// </summary>
public sealed class CrossPromoJsonConfigObject
{
    public string validationId = "";
    public List<JsonElement?>? getx;
    public CrossPromoTrayJsonConfigObject? tray;
    public CrossPromoResultsJsonConfigObject? resultscreen;

    /// <summary>
    /// The document of a text: null for an empty one (nothing to read); a text that is not a JSON object throws
    /// <see cref="JsonException"/>.
    /// </summary>
    public static CrossPromoJsonConfigObject? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the configuration is not a JSON object");
        var config = new CrossPromoJsonConfigObject { validationId = Str(root, "validationId") };
        if (Member(root, "getx", JsonValueKind.Array) is { } getx)
            config.getx = getx.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Object ? e.Clone() : (JsonElement?)null).ToList();
        if (Member(root, "tray", JsonValueKind.Object) is { } tray)
            config.tray = new CrossPromoTrayJsonConfigObject
            {
                badgeId = Str(tray, "badgeId"),
                qfxTrayOpenTracker = Str(tray, "qfxTrayOpenTracker"),
                promotions = Objects(tray, "promotions"),
            };
        if (Member(root, "resultscreen", JsonValueKind.Object) is { } results)
            config.resultscreen = new CrossPromoResultsJsonConfigObject { resetIndexId = Str(results, "resetIndexId"), promotions = Objects(results, "promotions") };
        return config;
    }

    private static List<JsonElement?>? Objects(JsonElement owner, string name)
        => Member(owner, name, JsonValueKind.Array) is { } list
            ? list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Object ? e.Clone() : (JsonElement?)null).ToList()
            : null;

    internal static JsonElement? Member(JsonElement owner, string name, JsonValueKind kind)
        => owner.TryGetProperty(name, out var value) && value.ValueKind == kind ? value : null;

    /// <summary>A text member, empty when missing or not a string.</summary>
    internal static string Str(JsonElement owner, string name) => Member(owner, name, JsonValueKind.String)?.GetString() ?? "";
}

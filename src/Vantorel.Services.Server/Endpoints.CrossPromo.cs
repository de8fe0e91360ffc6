/*
 * Serves the cross-promotion over four GET routes, each tied by MapCrossPromo to its endpoint
 * value and handler through Handle. A game fetches the configuration with its token, then follows
 * the addresses in it to pictures, app pages and trackers, which ask for no token in their
 * handlers. Apps are looked up in CrossPromoSamples, even when the configuration comes from the
 * replaceable S.CrossPromoDocument. Drawn pictures stay in a static cache that all instances
 * share.
 */
using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Vantorel.Services.Server;

/// <summary>
/// The cross-promotion: the configuration document (with a token; 204 when the game already has the configuration
/// it names), the sample apps' pictures, their store pages and the trackers, which are only counted.
/// </summary>
internal sealed partial class Endpoints
{
    public const string CrossPromoConfigPath = "/xpromo/v1/config";
    public const string CrossPromoImagePath = "/xpromo/v1/images/{name}";
    public const string CrossPromoTrackerPath = "/xpromo/v1/track/{kind}/{app}";
    public const string CrossPromoAppPagePath = "/xpromo/v1/apps/{app}";

    /// <summary>
    /// Holds for both parts of a tracker address. Neither can contain a slash, so the joined key
    /// "kind/app" can be read only one way.
    /// </summary>
    [GeneratedRegex("^[a-z0-9-]{1,40}$")]
    private static partial Regex TrackerName();

    private void MapCrossPromo(WebApplication app)
    {
        app.MapGet(CrossPromoConfigPath, ctx => Handle(ctx, ServicesEndpoint.CrossPromoConfig, CrossPromoConfig));
        app.MapGet(CrossPromoImagePath, ctx => Handle(ctx, ServicesEndpoint.CrossPromoImage, CrossPromoImage));
        app.MapGet(CrossPromoTrackerPath, ctx => Handle(ctx, ServicesEndpoint.CrossPromoTracker, CrossPromoTracker));
        app.MapGet(CrossPromoAppPagePath, ctx => Handle(ctx, ServicesEndpoint.CrossPromoAppPage, CrossPromoAppPage));
    }

    /// <summary>
    /// Uses the scheme and host the client asked for, so the document's addresses lead back the
    /// same way; the closing slash is what relative paths are resolved against.
    /// </summary>
    private Uri Root(HttpContext ctx) => new($"{ctx.Request.Scheme}://{ctx.Request.Host}/");

    private async Task CrossPromoConfig(HttpContext ctx, string _)
    {
        if (!await CheckToken(ctx)) return;
        // The sample document is used when no replacement is set and also when the replacement
        // returns null.
        string document = S.CrossPromoDocument?.Invoke(Root(ctx)) ?? CrossPromoSamples.Document(Root(ctx));
        string? known = ParseQuery(ctx.Request.QueryString.Value).FirstOrDefault(p => p.Key == "validationId").Value;
        // An absent or empty id gets the full document, and so does any id when the document has
        // none. With the sample document, validationId=sample-2027-01 gives 204.
        if (known is { Length: > 0 } && ValidationIdOf(document) == known)
        {
            ctx.Response.StatusCode = 204;
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(document, ctx.RequestAborted);
    }

    /// <summary>
    /// Gives null for text that is not JSON, a root that is no object, or an id that is missing or
    /// no string. The root's kind is tested first because TryGetProperty throws on anything but an
    /// object.
    /// </summary>
    private static string? ValidationIdOf(string document)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(document);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("validationId", out var v)
                && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    private async Task CrossPromoImage(HttpContext ctx, string _)
    {
        string name = (ctx.Request.RouteValues["name"] as string) ?? "";
        // Cuts the four characters of the ending: "tide-rally.png" looks up "tide-rally", and a
        // bare ".png" looks up the empty id, which no app has.
        var app = name.EndsWith(".png", StringComparison.Ordinal) ? CrossPromoSamples.App(name[..^4]) : null;
        if (app is null)
        {
            await Text(ctx, 404, "no such picture");
            return;
        }
        ctx.Response.ContentType = "image/png";
        await ctx.Response.Body.WriteAsync(Pictures.GetOrAdd(app.Id, _ => CrossPromoSamples.Picture(app)), ctx.RequestAborted);
    }

    /// <summary>
    /// Filled on first request and keyed by the ids of known apps only, so unknown names cannot
    /// make it grow. Two simultaneous first requests may both draw the picture, but one result is
    /// kept and both send it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);

    private async Task CrossPromoTracker(HttpContext ctx, string _)
    {
        string kind = (ctx.Request.RouteValues["kind"] as string) ?? "", app = (ctx.Request.RouteValues["app"] as string) ?? "";
        if (!TrackerName().IsMatch(kind) || !TrackerName().IsMatch(app))
        {
            await Text(ctx, 404, "no such tracker");
            return;
        }
        // The app part is not compared with the known apps, because the tray's own tracker counts
        // as "tray-open/all".
        S.CountTracker(kind + "/" + app);
        ctx.Response.StatusCode = 204;
    }

    private async Task CrossPromoAppPage(HttpContext ctx, string _)
    {
        var app = CrossPromoSamples.App((ctx.Request.RouteValues["app"] as string) ?? "");
        var html = HtmlEncoder.Default;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        if (app is null)
        {
            // The status has to be set before the first write, which sends the headers.
            ctx.Response.StatusCode = 404;
            await ctx.Response.WriteAsync("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Not found</title></head><body><h1>No such app</h1></body></html>", ctx.RequestAborted);
            return;
        }
        await ctx.Response.WriteAsync($"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{html.Encode(app.Title)}</title></head><body>"
            + $"<img src=\"/xpromo/v1/images/{html.Encode(app.Id)}.png\" alt=\"\" width=\"96\" height=\"96\"><h1>{html.Encode(app.Title)}</h1>"
            + $"<p>{html.Encode(app.Description)}</p><p>A sample app of the cross-promotion; there is nothing to install.</p></body></html>", ctx.RequestAborted);
    }
}

/*
 * Takes in players' support messages by POST and lists a conversation's messages by GET on the
 * same path. Both handlers first pass CheckConversation, which wants a token and a well-formed
 * conversation id, then check their own input and answer 400 if it does not fit. The messages
 * themselves live in S.Store; nothing is kept here. A game polls by sending the highest message
 * number it has as "after" and receives only what is numbered above it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Vantorel.Services.Server;

/// <summary>
/// The support conversations: the game sends the player's messages and asks for what came since the last one it
/// has (the support team's replies with them). A conversation is named by the device's own random id.
/// </summary>
internal sealed partial class Endpoints
{
    public const string SupportMessagesPath = "/support/v1/conversations/{conversation}/messages";
    public const int MaxSupportMessageLength = 1000;

    /// <summary>
    /// Upper-case digits do not match, so one id cannot name a conversation in two spellings.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex ConversationId();

    private void MapSupport(WebApplication app)
    {
        app.MapPost(SupportMessagesPath, ctx => Handle(ctx, ServicesEndpoint.SupportSend, SupportSend));
        app.MapGet(SupportMessagesPath, ctx => Handle(ctx, ServicesEndpoint.SupportMessages, SupportMessages));
    }

    /// <summary>
    /// Returns the id, or null when the request is to end here: the caller then returns without
    /// writing anything. The token is checked before the id's form.
    /// </summary>
    private async Task<string?> CheckConversation(HttpContext ctx)
    {
        if (!await CheckToken(ctx)) return null;
        string conversation = (ctx.Request.RouteValues["conversation"] as string) ?? "";
        if (ConversationId().IsMatch(conversation)) return conversation;
        await Text(ctx, 400, "a conversation is named by 32 lower-case hexadecimal digits");
        return null;
    }

    /// <summary>POST: {"clientId": 1–64 characters, "text": 1–1000 characters without control characters but line breaks} → {"id"}.</summary>
    private async Task SupportSend(HttpContext ctx, string body)
    {
        if (await CheckConversation(ctx) is not { } conversation) return;
        // Both stay null unless a JSON string is found, so broken JSON, a root that is no object
        // and missing or mistyped fields all end in the same 400 below.
        string? clientId = null, text = null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (doc.RootElement.TryGetProperty("clientId", out var c) && c.ValueKind == JsonValueKind.String) clientId = c.GetString();
                if (doc.RootElement.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) text = t.GetString();
            }
        }
        catch (JsonException) { }
        // Lengths count UTF-16 units, so an emoji outside the basic plane takes two of the 1000.
        // Text of nothing but white space is refused, and so are tabs and carriage returns:
        // "a\r\nb" gets 400, "a\nb" passes.
        if (clientId is not { Length: > 0 and <= 64 } || text is not { Length: > 0 and <= MaxSupportMessageLength }
            || text.Trim().Length == 0 || text.Any(ch => char.IsControl(ch) && ch != '\n'))
        {
            await Text(ctx, 400, "the body must be {\"clientId\":…,\"text\":…} with a text of 1–1000 characters (no control characters but line breaks)");
            return;
        }
        // The text is handed over as sent; the trimming above only tests it.
        long id = S.Store.AddSupportMessage(conversation, clientId, text, Now);
        await Json(ctx, 200, w => w.WriteNumber("id", id));
    }

    /// <summary>GET ?after=N → {"messages":[{"id","fromPlayer","text","at"}…]}: the conversation's messages numbered above N, oldest first.</summary>
    private async Task SupportMessages(HttpContext ctx, string _)
    {
        if (await CheckConversation(ctx) is not { } conversation) return;
        // Without "after" the number is 0. NumberStyles.None allows digits alone, so "-1", "+5",
        // an empty value or a number too large for a long gets 400.
        string after = ParseQuery(ctx.Request.QueryString.Value).FirstOrDefault(p => p.Key == "after").Value ?? "0";
        if (!long.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out long afterId))
        {
            await Text(ctx, 400, "\"after\" is a message number");
            return;
        }
        var messages = S.Store.SupportMessagesAfter(conversation, afterId);
        await Json(ctx, 200, w =>
        {
            w.WriteStartArray("messages");
            foreach (var m in messages)
            {
                w.WriteStartObject();
                w.WriteNumber("id", m.Id);
                w.WriteBoolean("fromPlayer", m.FromPlayer);
                w.WriteString("text", m.Text);
                // The time goes out as Unix milliseconds, which carry no time zone.
                w.WriteNumber("at", m.At.ToUnixTimeMilliseconds());
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }
}

using System.Globalization;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>
/// The support conversation on our services server, for a run with a services connection (without one nothing is
/// sent and the conversation stays on the device). A sync sends the player's waiting messages one by one, oldest
/// first, then asks for what came after the last message held and merges the team's replies. A message the server
/// did not take (no answer, an error) waits for the next sync; the server knows a message sent twice as one.
/// One sync runs at a time; callers that come meanwhile are answered when a sync that started after them ends.
/// </summary>
public sealed class QRXSupportServer
{
    private readonly Func<QRXServicesConnection?> connection;
    private bool running, again;
    private List<Action<bool>> waiting = new(), next = new();

    public QRXSupportServer(Func<QRXServicesConnection?>? connection = null)
        => this.connection = connection ?? (() => QRXServicesConnection.Current);

    /// <summary>Whether the run talks to a services server.</summary>
    public bool Available => connection() is not null;

    /// <summary>Sends and fetches; <paramref name="done"/> gets whether replies were added. Without a server it answers false at once.</summary>
    public void Sync(QRXSupportConversation conversation, Action<bool>? done = null)
    {
        if (connection() is not { } server)
        {
            done?.Invoke(false);
            return;
        }
        if (running)
        {
            again = true;
            if (done is not null) next.Add(done);
            return;
        }
        running = true;
        if (done is not null) waiting.Add(done);
        SendNext(server, conversation);
    }

    private string PathOf(QRXServicesConnection server, QRXSupportConversation conversation)
        => string.Format(CultureInfo.InvariantCulture, server.supportMessagesPath, conversation.ConversationId);

    private void SendNext(QRXServicesConnection server, QRXSupportConversation conversation)
    {
        if (conversation.Unsent.FirstOrDefault() is not { clientId: { } clientId } message)
        {
            Fetch(server, conversation);
            return;
        }
        string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["clientId"] = clientId, ["text"] = message.text });
        QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.POST, server.supportBaseUrl, PathOf(server, conversation), response =>
        {
            if (response.IsSuccess && ReadId(response.content) is long id and > 0)
            {
                conversation.MarkSent(clientId, id);
                SendNext(server, conversation);
                return;
            }
            QRXLogger.LogWarning($"Support: a message could not be sent ({(int)response.statusCode} {response.errorMessage}); it is sent later.");
            Fetch(server, conversation);
        }, new[] { QRXRESTParameter.Body("application/json", body) });
    }

    private void Fetch(QRXServicesConnection server, QRXSupportConversation conversation)
    {
        var after = QRXRESTParameter.Query("after", conversation.FetchedUpTo.ToString(CultureInfo.InvariantCulture));
        QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.GET, server.supportBaseUrl, PathOf(server, conversation), response =>
        {
            bool added = false;
            if (response.IsSuccess && ReadMessages(response.content) is { } messages) added = conversation.MergeReplies(messages);
            else if (!response.IsSuccess) QRXLogger.LogWarning($"Support: the replies could not be fetched ({(int)response.statusCode} {response.errorMessage}).");
            Finish(server, conversation, added);
        }, new[] { after });
    }

    private void Finish(QRXServicesConnection server, QRXSupportConversation conversation, bool added)
    {
        var answered = waiting;
        waiting = new();
        running = false;
        if (again)
        {
            again = false;
            (waiting, next) = (next, new());
            running = true;
            SendNext(server, conversation);
        }
        foreach (var done in answered) done(added);
    }

    private static long? ReadId(string content)
    {
        try
        {
            using var doc = JsonDocument.Parse(content);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("id", out var id) && id.TryGetInt64(out long v) ? v : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The answer's messages; null when it is not the expected form (logged).</summary>
    internal static List<(long id, bool fromPlayer, string text, long timeUtcMs)>? ReadMessages(string content)
    {
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("messages", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("no list of messages");
            var result = new List<(long, bool, string, long)>();
            foreach (var m in list.EnumerateArray())
            {
                if (m.ValueKind != JsonValueKind.Object) continue;
                if (m.TryGetProperty("id", out var id) && id.TryGetInt64(out long n) && m.TryGetProperty("fromPlayer", out var p) && p.ValueKind is JsonValueKind.True or JsonValueKind.False
                    && m.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String && m.TryGetProperty("at", out var at) && at.TryGetInt64(out long time))
                    result.Add((n, p.GetBoolean(), t.GetString()!, time));
            }
            return result;
        }
        catch (JsonException e)
        {
            QRXLogger.LogWarning($"Support: the server's answer is not a list of messages ({e.Message}).");
            return null;
        }
    }
}

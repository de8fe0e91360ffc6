namespace Vantorel.Services.Server;

/// <summary>A message of a support conversation as stored: its number (rising over the whole store), who wrote it, the words and when.</summary>
public sealed record SupportMessageRecord(long Id, bool FromPlayer, string Text, DateTimeOffset At);

public sealed partial class ServicesStore
{
    private void CreateSupportTables() => Execute("""
        CREATE TABLE IF NOT EXISTS support_messages (id INTEGER PRIMARY KEY AUTOINCREMENT, conversation TEXT NOT NULL,
            from_player INTEGER NOT NULL, client_id TEXT, text TEXT NOT NULL, at INTEGER NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS support_by_client ON support_messages (conversation, client_id);
        """);

    /// <summary>
    /// A player's message; the device's own id of it makes a message sent twice (its first answer lost) one message:
    /// the number of the message kept the first time is answered again.
    /// </summary>
    public long AddSupportMessage(string conversation, string clientId, string text, DateTimeOffset at)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            Run(tx, "INSERT OR IGNORE INTO support_messages (conversation, from_player, client_id, text, at) VALUES ($c, 1, $k, $t, $a);",
                ("$c", conversation), ("$k", clientId), ("$t", text), ("$a", at.ToUnixTimeMilliseconds()));
            long id = ScalarIn(tx, "SELECT id FROM support_messages WHERE conversation = $c AND client_id = $k;", ("$c", conversation), ("$k", clientId));
            tx.Commit();
            return id;
        }
    }

    /// <summary>A reply of the support team to a conversation.</summary>
    public long AddSupportReply(string conversation, string text, DateTimeOffset at)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            Run(tx, "INSERT INTO support_messages (conversation, from_player, client_id, text, at) VALUES ($c, 0, NULL, $t, $a);",
                ("$c", conversation), ("$t", text), ("$a", at.ToUnixTimeMilliseconds()));
            long id = ScalarIn(tx, "SELECT last_insert_rowid();");
            tx.Commit();
            return id;
        }
    }

    /// <summary>The messages of a conversation numbered above <paramref name="afterId"/>, oldest first (at most <paramref name="limit"/>).</summary>
    public IReadOnlyList<SupportMessageRecord> SupportMessagesAfter(string conversation, long afterId, int limit = 200)
    {
        lock (gate)
        {
            using var command = Command(null, "SELECT id, from_player, text, at FROM support_messages WHERE conversation = $c AND id > $a ORDER BY id LIMIT $l;",
                ("$c", conversation), ("$a", afterId), ("$l", limit));
            using var reader = command.ExecuteReader();
            var result = new List<SupportMessageRecord>();
            while (reader.Read())
                result.Add(new SupportMessageRecord(reader.GetInt64(0), reader.GetInt64(1) == 1, reader.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
            return result;
        }
    }

    /// <summary>The conversations with their message counts, the most recently written first (for the support team's list).</summary>
    public IReadOnlyList<(string Conversation, long Messages, DateTimeOffset Last)> SupportConversations()
    {
        lock (gate)
        {
            using var command = Command(null, "SELECT conversation, COUNT(*), MAX(at) FROM support_messages GROUP BY conversation ORDER BY MAX(id) DESC;");
            using var reader = command.ExecuteReader();
            var result = new List<(string, long, DateTimeOffset)>();
            while (reader.Read()) result.Add((reader.GetString(0), reader.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2))));
            return result;
        }
    }
}

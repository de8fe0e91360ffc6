using System.Text;
using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>
/// One message of the support conversation: who wrote it, the words, and when (UTC milliseconds); with a services
/// server, the device's own id of a player's message and the server's number of the message (0: not sent yet).
/// </summary>
public sealed record QRXSupportMessage(bool fromPlayer, string text, long timeUtcMs, string? clientId = null, long serverId = 0);

/// <summary>
/// The support conversation of this build's support desk, kept on the device: a file of the data folder
/// ("support-conversation.json", written whole through a temporary file and readable by the user only), or memory
/// alone for a run that saves nothing. Messages are plain text without control characters (line breaks kept), at
/// most <see cref="MaxMessageLength"/> characters; the newest <see cref="MaxMessages"/> are kept. A file that cannot
/// be read is logged and set aside ("….bad") rather than written over, and the conversation starts empty.
/// With a services server the conversation has a random id of its own (never a device or advertising id), the
/// player's messages wait here until the server has them, and the team's replies are merged in; those after the
/// last one the player saw are unread.
/// </summary>
public sealed class QRXSupportConversation
{
    public const string FileName = "support-conversation.json";
    public const int MaxMessages = 200, MaxMessageLength = 1000;

    private readonly List<QRXSupportMessage> messages = new();
    private readonly string? path;
    private string? conversationId;
    private long readUpTo, fetchedUpTo;

    /// <summary>What the file holds (an older file holds the list of messages alone).</summary>
    private sealed class Stored
    {
        public string? conversationId { get; set; }
        public long readUpTo { get; set; }
        public long fetchedUpTo { get; set; }
        public List<QRXSupportMessage?>? messages { get; set; }
    }

    private QRXSupportConversation(string? path) => this.path = path;

    public IReadOnlyList<QRXSupportMessage> Messages => messages;

    /// <summary>Whether the messages are kept in a file (false: memory only).</summary>
    public bool KeptOnDevice => path is not null;

    /// <summary>The conversation of the data folder (null: memory only), read from its file when there is one.</summary>
    public static QRXSupportConversation Open(string? dataFolder)
    {
        var conversation = new QRXSupportConversation(string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName));
        conversation.Read();
        return conversation;
    }

    /// <summary>The conversation's file in the data folder, with its set-aside and half-written copies; failures are logged.</summary>
    public static void DeleteFiles(string? dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) return;
        string path = Path.Combine(dataFolder, FileName);
        foreach (var file in new[] { path, path + ".bad", path + ".tmp" })
        {
            try { PlainFile.DeleteEntry(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogWarning($"The support conversation {file} could not be deleted ({e.GetType().Name}).");
            }
        }
    }

    private void Read()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            string fileText = File.ReadAllText(path);
            List<QRXSupportMessage?> read;
            if (fileText.TrimStart().StartsWith('[')) read = JsonSerializer.Deserialize<List<QRXSupportMessage?>>(fileText) ?? new();
            else
            {
                var stored = JsonSerializer.Deserialize<Stored>(fileText);
                // an object that is not a kept conversation (no list of messages) is not ours to write over
                read = stored?.messages ?? throw new JsonException("no list of messages");
                if (IsConversationId(stored.conversationId)) conversationId = stored.conversationId;
                readUpTo = Math.Max(0, stored.readUpTo);
                fetchedUpTo = Math.Max(0, stored.fetchedUpTo);
            }
            foreach (var m in read)
                if (m is not null && Clean(m.text) is { Length: > 0 } text) messages.Add(m with { text = text });
            if (messages.Count > MaxMessages) messages.RemoveRange(0, messages.Count - MaxMessages);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            messages.Clear();
            QRXLogger.LogError($"The support conversation {path} cannot be read ({e.GetType().Name}); it is set aside and a new one begins.");
            try { File.Move(path, path + ".bad", overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The player's message, cleaned; false when nothing is left of it. <paramref name="kept"/> says whether it is in
    /// the file (false when there is none or it could not be written: the message stays for this run only).
    /// </summary>
    public bool Add(string? text, long timeUtcMs, out bool kept, bool fromPlayer = true)
    {
        kept = false;
        if (Clean(text) is not { Length: > 0 } clean) return false;
        messages.Add(new QRXSupportMessage(fromPlayer, clean, timeUtcMs, fromPlayer ? Guid.NewGuid().ToString("N") : null));
        if (messages.Count > MaxMessages) messages.RemoveRange(0, messages.Count - MaxMessages);
        kept = Save();
        return true;
    }

    // ----- with a services server -----

    /// <summary>The conversation's id on the server: 32 random hexadecimal digits, made on first use and kept.</summary>
    public string ConversationId => conversationId ??= Guid.NewGuid().ToString("N");

    private static bool IsConversationId(string? id) => id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The player's messages the server does not have yet, oldest first.</summary>
    public IReadOnlyList<QRXSupportMessage> Unsent => messages.Where(m => m.fromPlayer && m.serverId == 0 && m.clientId is not null).ToList();

    /// <summary>The highest server number fetched so far (0: none): the next fetch asks for what came after it.</summary>
    public long FetchedUpTo => fetchedUpTo;

    /// <summary>The team's replies the player has not seen.</summary>
    public int UnreadReplies => messages.Count(m => !m.fromPlayer && m.serverId > readUpTo);

    /// <summary>The server has the player's message <paramref name="clientId"/> under <paramref name="serverId"/>.</summary>
    public void MarkSent(string clientId, long serverId)
    {
        int i = messages.FindIndex(m => m.clientId == clientId);
        if (i < 0 || serverId <= 0) return;
        messages[i] = messages[i] with { serverId = serverId };
        Save();
    }

    /// <summary>
    /// Merges what the server answered: the team's replies not held yet join the conversation, in the server's
    /// order (cleaned like the player's words); the player's own messages are there already. True when something
    /// was added.
    /// </summary>
    public bool MergeReplies(IEnumerable<(long id, bool fromPlayer, string text, long timeUtcMs)> fromServer)
    {
        bool added = false;
        long fetched = fetchedUpTo;
        foreach (var (id, fromPlayer, text, time) in fromServer.OrderBy(m => m.id))
        {
            fetched = Math.Max(fetched, id);
            if (fromPlayer || id <= 0 || messages.Any(m => m.serverId == id) || Clean(text) is not { Length: > 0 } clean) continue;
            messages.Add(new QRXSupportMessage(false, clean, time, null, id));
            added = true;
        }
        if (!added && fetched == fetchedUpTo) return false;
        fetchedUpTo = fetched;
        if (messages.Count > MaxMessages) messages.RemoveRange(0, messages.Count - MaxMessages);
        Save();
        return added;
    }

    /// <summary>The player has seen every reply so far.</summary>
    public void MarkRead()
    {
        long last = messages.Where(m => !m.fromPlayer).Select(m => m.serverId).DefaultIfEmpty(0).Max();
        if (last <= readUpTo) return;
        readUpTo = last;
        Save();
    }

    private bool Save()
    {
        if (path is null) return false;
        string temporary = path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stored = new Stored { conversationId = conversationId, readUpTo = readUpTo, fetchedUpTo = fetchedUpTo, messages = messages! };
            using (var stream = new FileStream(temporary, options)) JsonSerializer.Serialize(stream, stored);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QRXLogger.LogError($"The support conversation cannot be written to {path} ({e.GetType().Name}: {e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// The text without control characters (line breaks kept, other whitespace made spaces), trimmed, cut to
    /// <see cref="MaxMessageLength"/> without splitting a character in two.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, MaxMessageLength));
        foreach (char c in text.Replace("\r\n", "\n"))
        {
            if (c == '\n') b.Append('\n');
            else if (c == '\t' || c == '\r') b.Append(' ');
            else if (!char.IsControl(c)) b.Append(c);
        }
        string clean = b.ToString().Trim();
        if (clean.Length <= MaxMessageLength) return clean;
        int cut = MaxMessageLength;
        if (char.IsHighSurrogate(clean[cut - 1])) cut--;
        return clean[..cut].TrimEnd();
    }
}

using System.Text;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>One message of the support conversation: who wrote it, the words, and when (UTC milliseconds).</summary>
public sealed record QRXSupportMessage(bool fromPlayer, string text, long timeUtcMs);

/// <summary>
/// The support conversation of this build's support desk, kept on the device: a file of the data folder
/// ("support-conversation.json", written whole through a temporary file and readable by the user only), or memory
/// alone for a run that saves nothing. Messages are plain text without control characters (line breaks kept), at
/// most <see cref="MaxMessageLength"/> characters; the newest <see cref="MaxMessages"/> are kept. A file that cannot
/// be read is logged and set aside ("….bad") rather than written over, and the conversation starts empty.
/// </summary>
public sealed class QRXSupportConversation
{
    public const string FileName = "support-conversation.json";
    public const int MaxMessages = 200, MaxMessageLength = 1000;

    private readonly List<QRXSupportMessage> messages = new();
    private readonly string? path;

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

    private void Read()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var read = JsonSerializer.Deserialize<List<QRXSupportMessage?>>(File.ReadAllText(path)) ?? new();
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
        messages.Add(new QRXSupportMessage(fromPlayer, clean, timeUtcMs));
        if (messages.Count > MaxMessages) messages.RemoveRange(0, messages.Count - MaxMessages);
        kept = Save();
        return true;
    }

    private bool Save()
    {
        if (path is null) return false;
        string temporary = path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options)) JsonSerializer.Serialize(stream, messages);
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

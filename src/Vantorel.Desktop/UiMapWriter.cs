using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Desktop;

/// <summary>
/// The --ui-map file: a JSON list of the controls a pointer can reach on screen (see <see cref="UIControlMap"/>),
/// each with its object path, type, visible text, rectangle in window pixels (origin at the top-left, y down, as
/// xdotool and screenshots count) and whether it takes input. While the program runs the file is looked at after a
/// frame at most once a second and rewritten when the list changed, and once more when the program stops; each
/// rewrite replaces the whole file at once (written beside it, then moved over it), so a reader never sees half a list.
/// A changed list is written once two frames in a row agree on it (or after <see cref="SettleLimit"/> of frames that
/// never agree: something always moving), so a control listed is where it comes to rest, not a frame of its entrance
/// motion that a pointer would miss.
/// </summary>
public sealed class UiMapWriter
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(0.6);

    private static readonly JsonWriterOptions JsonOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string path;
    private readonly Func<TimeSpan> clock;
    private TimeSpan? lastLook;
    private string? lastWritten;
    private string? unsettled; // a changed list seen on the last frame, waiting for a frame that agrees
    private TimeSpan unsettledSince;
    private bool failureLogged;

    /// <param name="path">The file to keep rewritten.</param>
    /// <param name="clock">Real time (a stopwatch from now when not given).</param>
    public UiMapWriter(string path, Func<TimeSpan>? clock = null)
    {
        this.path = path;
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        this.clock = clock;
    }

    /// <summary>After a frame: rewrites the file when a second has passed since the last look and the list changed and settled.</summary>
    public void AfterFrame(EngineRuntime runtime)
    {
        var now = clock();
        if (unsettled is string previous)
        {
            string json = ToJson(UIControlMap.OnScreen(runtime), runtime.Screen.Height);
            if (json == previous || now - unsettledSince >= SettleLimit)
            {
                unsettled = null;
                Write(json);
            }
            else unsettled = json;
            return;
        }
        if (lastLook is TimeSpan last && now - last < Interval) return;
        lastLook = now;
        string look = ToJson(UIControlMap.OnScreen(runtime), runtime.Screen.Height);
        if (look == lastWritten) return;
        if (lastWritten is null) Write(look); // the first list at once: a reader waits for the file
        else (unsettled, unsettledSince) = (look, now);
    }

    /// <summary>When the program stops: the last frame's list.</summary>
    public void Flush(EngineRuntime runtime)
    {
        unsettled = null;
        Write(ToJson(UIControlMap.OnScreen(runtime), runtime.Screen.Height));
    }

    private void Write(string json)
    {
        if (json == lastWritten) return;
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, json, new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            lastWritten = json;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception) { }
            if (failureLogged) return;
            failureLogged = true;
            EngineLog.Error($"The ui map could not be written to \"{path}\": {e.Message}");
        }
    }

    /// <summary>The list as the file holds it, rectangles turned into window pixels of a screen this high.</summary>
    public static string ToJson(IReadOnlyList<UIControlInfo> controls, int screenHeight)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, JsonOptions))
        {
            json.WriteStartArray();
            foreach (var c in controls)
            {
                var r = c.ScreenRect;
                int left = (int)MathF.Round(r.XMin), right = (int)MathF.Round(r.XMax);
                int top = (int)MathF.Round(screenHeight - r.YMax), bottom = (int)MathF.Round(screenHeight - r.YMin);
                json.WriteStartObject();
                json.WriteString("path", c.Path);
                json.WriteString("type", c.Type);
                json.WriteString("text", c.Text);
                json.WriteStartObject("rect");
                json.WriteNumber("x", left);
                json.WriteNumber("y", top);
                json.WriteNumber("width", right - left);
                json.WriteNumber("height", bottom - top);
                json.WriteEndObject();
                json.WriteBoolean("interactable", c.Interactable);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}

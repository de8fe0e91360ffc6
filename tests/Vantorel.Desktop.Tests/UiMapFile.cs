/*
 * Turns the JSON array of controls into records, with each nested rectangle flattened into the
 * record's own numbers. Read throws when the file is missing, while TryRead answers null, which
 * suits polling.
 */
using System.Text.Json;

namespace Vantorel.Desktop.Tests;

/// <summary>Reads the file the program keeps rewritten with --ui-map.</summary>
public static class UiMapFile
{
    public sealed record Control(string Path, string Type, string Text, int X, int Y, int Width, int Height, bool Interactable)
    {
        /// <summary>
        /// Integer division rounds an odd size down: X 40 with width 200 gives 140, and with width
        /// 201 also 140.
        /// </summary>
        public int CentreX => X + Width / 2;
        public int CentreY => Y + Height / 2;
    }

    public static List<Control> Read(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        var list = new List<Control>();
        foreach (var e in json.RootElement.EnumerateArray())
        {
            var r = e.GetProperty("rect");
            // A missing property throws here, so no half-filled control reaches a test.
            list.Add(new Control(e.GetProperty("path").GetString()!, e.GetProperty("type").GetString()!, e.GetProperty("text").GetString()!,
                r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(),
                e.GetProperty("interactable").GetBoolean()));
        }
        return list;
    }

    /// <summary>The list, or null while the file is not there yet.</summary>
    public static List<Control>? TryRead(string path) => File.Exists(path) ? Read(path) : null;
}

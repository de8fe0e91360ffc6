namespace Vantorel.Platform;

/// <summary>
/// The intent the current activity was started with: its string extras. A tapped local notification leaves its
/// data here; the desktop has none unless a test or the program puts one in.
/// </summary>
public static class AndroidLaunchIntent
{
    private static readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public static string? GetStringExtra(string name)
    {
        lock (extras) return extras.TryGetValue(name, out var value) ? value : null;
    }

    public static void PutExtra(string name, string value)
    {
        lock (extras) extras[name] = value;
    }

    public static void RemoveExtra(string name)
    {
        lock (extras) extras.Remove(name);
    }

    public static void Reset()
    {
        lock (extras) extras.Clear();
    }
}

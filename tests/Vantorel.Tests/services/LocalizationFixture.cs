using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;

namespace Vantorel.Tests.Services;

/// <summary>
/// A world whose content folder holds only the language tables a test writes (and the shipped fonts), with the
/// device's language and country set by the test.
/// </summary>
public sealed class LocalizationFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "vantorel-loc-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly MemoryPreferenceStore Prefs = new();

    public LocalizationFixture(SystemLanguage system = SystemLanguage.English, string country = "GB")
    {
        Directory.CreateDirectory(Path.Combine(Root, LocalizationLanguageAsset.Folder));
        Directory.CreateSymbolicLink(Path.Combine(Root, "fonts"), Path.Combine(ResourceRegistry.FindDefaultContentRoot(), "fonts"));
        NativeUtilities.SystemLanguageOverride = system;
        NativeUtilities.CountryCodeOverride = country;
        Host = new HeadlessHost(preferences: Prefs);
        Host.Runtime.Resources.ContentRoot = Root;
        LocalizationLanguageAsset.RegisterLoader(Host.Runtime);
    }

    /// <summary>Writes a table file (key name → text).</summary>
    public void Table(string code, Dictionary<string, string> texts, string font = "")
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["language"] = code, ["fallbackFont"] = font, ["texts"] = texts });
        File.WriteAllText(Path.Combine(Root, LocalizationLanguageAsset.Folder, code + ".json"), json);
    }

    public int Logged(string fragment) => Host.Runtime.Log.Count(r => r.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Runtime.MakeCurrent();
        foreach (var f in FontLibrary.GlobalFallbacks.ToArray()) FontLibrary.RemoveGlobalFallback(f, unload: false);
        Host.Dispose();
        NativeUtilities.Reset();
        try
        {
            File.Delete(Path.Combine(Root, "fonts")); // the link, never the shipped fonts behind it
            Directory.Delete(Root, true);
        }
        catch (IOException) { }
    }
}

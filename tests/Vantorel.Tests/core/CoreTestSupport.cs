using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

/// <summary>A tiny in-memory store for the typed reader and writer (values kept as written).</summary>
public sealed class MemoryStorage : QRXIStorageReader, QRXIStorageWriter
{
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private string prefix = "";

    private T Get<T>(string key, T defaultValue) => Values.TryGetValue(prefix + key, out var v) && v is T t ? t : defaultValue;
    private void Set(string key, object value) => Values[prefix + key] = value;

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue);
    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);
    public uint GetUInt(string key, uint defaultValue) => Get(key, defaultValue);
    public long GetLong(string key, long defaultValue) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue) => Get(key, defaultValue);
    public DateTime GetDateTime(string key, DateTime defaultValue) => Get(key, defaultValue);
    public bool HasKey(string key) => Values.ContainsKey(prefix + key);

    public void SetBool(string key, bool value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetInt(string key, int value) => Set(key, value);
    public void SetUInt(string key, uint value) => Set(key, value);
    public void SetLong(string key, long value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);
    public void SetDateTime(string key, DateTime value) => Set(key, value);

    public void LoadMyDataWithPrefix(QRXISaveable objectToLoad, string keyPrefix) => WithPrefix(keyPrefix, () => objectToLoad.LoadMyData(this));
    public void SaveMyDataWithPrefix(QRXISaveable objectToSave, string keyPrefix) => WithPrefix(keyPrefix, () => objectToSave.SaveMyData(this));

    private void WithPrefix(string keyPrefix, Action body)
    {
        var outer = prefix;
        prefix = outer + keyPrefix;
        try { body(); } finally { prefix = outer; }
    }
}

/// <summary>
/// A fresh world for each test of the core: a headless host, the platform stand-ins at their desktop answers,
/// no ad parameters, empty caches and run records, and a clock the test moves.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    protected readonly HeadlessHost host;
    protected DateTime now = new(2025, 3, 5, 10, 0, 0, DateTimeKind.Local); // a Wednesday

    protected CoreTestBase(int width = 540, int height = 960, float dpi = 160f)
    {
        host = new HeadlessHost(width, height, dpi);
        PlatformStandIns.ResetAll();
        QRXUtil.ClearCaches();
        QRXAppSessionInfo.ResetForNewRun();
        QRXUserDeviceInfo.ResetForNewRun();
        QRXAdParamsProvider.ResetInstance();
        QRXDateTime.SetClock(() => now);
    }

    protected void SetAdParams(params (string key, string value)[] parameters)
        => QRXAdParamsProvider.instance.SetAdParams(parameters.ToDictionary(p => p.key, p => p.value));

    protected bool Logged(string fragment) => host.Logged(fragment);

    public virtual void Dispose()
    {
        QRXDateTime.SetClock(null);
        PlatformStandIns.ResetAll();
        QRXUtil.ClearCaches();
        host.Dispose();
    }
}

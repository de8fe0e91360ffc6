using System.Globalization;

namespace Vantorel.Core;

/// <summary>
/// A holder of a reference-counted asset. Each holder gives back exactly one reference with <see cref="Unload"/>
/// (a second call does nothing); the asset itself is released by its loader once every holder is unloaded and a short
/// grace period has passed.
/// </summary>
public abstract class QRXAsset<T> where T : class
{
    protected T? _asset;

    protected QRXAsset(T? argAsset)
    {
        _asset = argAsset;
        isLoaded = true;
    }

    /// <summary>True from construction until <see cref="Unload"/> (also when the asset is empty).</summary>
    public bool isLoaded { get; protected set; }

    public T? asset => _asset;

    public void Unload()
    {
        if (!isLoaded) return;
        PerformMemoryCleanup();
        isLoaded = false;
        _asset = null;
    }

    protected abstract void PerformMemoryCleanup();

    protected string LoadedText => isLoaded ? "True" : "False";

    protected static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

public static class QRXAssetExtensions
{
    public static void UnloadSafely<T>(this QRXAsset<T>? holder) where T : class => holder?.Unload();
}

/*
 * Gives the asset tests a world of their own: a headless host, a temporary content folder and a
 * timer manager that runs as frames are stepped. Derived tests write images with Png.Encode and
 * WriteFile, load them through the loaders, then step the host so that TimerDriver advances the
 * grace periods. Dispose takes the host down and deletes the folder, so a class that overrides it
 * must call the base.
 */
using System.IO.Compression;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.core.assets;

/// <summary>Writes small RGBA PNG files for the loaders to decode.</summary>
public static class Png
{
    /// <summary>
    /// Entry n is the checksum remainder of the single byte n after eight shift steps, which lets
    /// Chunk handle a byte with one lookup.
    /// </summary>
    private static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static byte[] Encode(int width, int height, byte r = 255, byte g = 0, byte b = 0)
    {
        // A row is one filter byte and four bytes per pixel, so a 4 x 2 image gives 2 x (1 + 16) =
        // 34 bytes before compression.
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (var x = 0; x < width; x++) raw.Write(new byte[] { r, g, b, 255 });
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, because disposing writes the end
        // of the data.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. Mixing
    /// these up makes a decoder reject the file.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[4];
        BigEndian(buf, 0, (uint)data.Length);
        s.Write(buf);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        // The checksum starts with all bits set and is inverted at the end, as PNG requires.
        var crc = 0xFFFFFFFFu;
        foreach (var x in body) crc = crcTable[(crc ^ x) & 0xFF] ^ (crc >> 8);
        BigEndian(buf, 0, crc ^ 0xFFFFFFFFu);
        s.Write(buf);
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first, whatever the machine's own order.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}

/// <summary>Drives the timer manager (the loaders' grace-period checks) every frame.</summary>
public sealed class TimerDriver : MonoBehaviour
{
    /// <summary>
    /// Null until the rig assigns it after AddComponent; until then Update does nothing.
    /// </summary>
    public QRXTimerManager? timers;
    protected override void Update() => timers?.DoUpdate(QRXTimeVals.FromFrame(Time.UnscaledDeltaTime));
}

/// <summary>A world with a timer manager and a content folder of its own.</summary>
public abstract class AssetTestRig : IDisposable
{
    protected readonly HeadlessHost host = new() { DefaultFrameTime = 0.05 };
    /// <summary>
    /// A random folder per test instance keeps tests that run in parallel from seeing each other's
    /// files.
    /// </summary>
    protected readonly string root = Path.Combine(Path.GetTempPath(), "vantorel-assets-" + Guid.NewGuid().ToString("N"));

    protected AssetTestRig()
    {
        Directory.CreateDirectory(root);
        host.Runtime.Resources.ContentRoot = root;
        var go = new GameObject("Managers");
        go.AddComponent<TimerDriver>().timers = go.AddComponent<QRXTimerManager>();
    }

    public virtual void Dispose()
    {
        // The host goes first, so the world is shut down before its content folder disappears.
        host.Dispose();
        Directory.Delete(root, true);
    }

    protected string WriteFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

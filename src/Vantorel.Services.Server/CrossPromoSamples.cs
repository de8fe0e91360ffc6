/*
 * Builds the JSON configuration of the cross-promotion and draws its pictures, all from one table
 * of apps. Document turns each entry into a tray and a result-screen promotion, and the first
 * entry into the getx offer as well. The addresses it writes follow the paths that the
 * cross-promotion endpoints map, so the two have to change together. Picture paints an app's
 * pixels from its two colours and shape number, and EncodePng packs them into PNG chunks with
 * their checksums. No method changes shared state, so calls may overlap.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Vantorel.Services.Server;

/// <summary>One of our own sample apps the cross-promotion shows: made up, with a picture drawn here.</summary>
public sealed record CrossPromoSampleApp(string Id, string Title, string Description, uint TopColor, uint BottomColor, int Shape);

/// <summary>
/// The cross-promotion's sample configuration: fictional apps of our own, their pictures (PNG drawn in code), their
/// store pages on this server and the tracker addresses this server counts.
/// </summary>
public static class CrossPromoSamples
{
    /// <summary>
    /// The configuration endpoint answers 204 to a game that names this id, so a changed document
    /// reaches such a game only under a new id.
    /// </summary>
    public const string ValidationId = "sample-2027-01";
    public const int ImageSide = 192;

    /// <summary>
    /// The first entry doubles as the burst offer in Document. An id becomes part of picture, page
    /// and tracker addresses, so it has to keep to lower-case letters, digits and hyphens, at most
    /// 40, or its trackers answer 404.
    /// </summary>
    public static readonly CrossPromoSampleApp[] Apps =
    {
        new("lumen-garden", "Lumen Garden", "Grow a garden of light, one glowing seed at a time.", 0xFF6FD3A8, 0xFF1F7A5C, 0),
        new("tide-rally", "Tide Rally", "Race the tide across sandbars before the sea comes in.", 0xFF6EC6F5, 0xFF2057B5, 1),
        new("paper-comets", "Paper Comets", "Fold paper comets and fly them past the moon.", 0xFFFFC46B, 0xFFE0662E, 2),
        new("quarry-quest", "Quarry Quest", "Dig for gems in a quarry full of surprises.", 0xFFD9A3F0, 0xFF7B3FB5, 3),
        new("marble-orchard", "Marble Orchard", "Roll marbles through the orchard and collect the fruit.", 0xFFF58BA5, 0xFFB52F57, 0),
        new("starling-solitaire", "Starling Solitaire", "A calm game of cards under the evening starlings.", 0xFFA3B8F0, 0xFF3A4FA3, 1),
    };

    /// <summary>
    /// The comparison is exact, case included; an unknown or empty id gives null, which the
    /// endpoints turn into a 404.
    /// </summary>
    public static CrossPromoSampleApp? App(string id) => Apps.FirstOrDefault(a => a.Id == id);

    /// <summary>The sample configuration with every address on <paramref name="root"/> (e.g. http://127.0.0.1:5081/).</summary>
    public static string Document(Uri root)
    {
        // The paths have no leading slash, so they are appended to the root; a root with a path of
        // its own has to end in a slash or its last segment is replaced.
        string U(string path) => new Uri(root, path).ToString();
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, because disposing flushes the
        // last of the JSON into it.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            // The place becomes the start of the tracker kind: "tray" is counted as
            // "tray-impression" and "tray-click", apart from "results-impression" for the same
            // app.
            void Spot(CrossPromoSampleApp app, string where)
            {
                w.WriteStartObject();
                w.WriteString("titleText", app.Title);
                w.WriteString("imageUrl", U($"xpromo/v1/images/{app.Id}.png"));
                // Hyphens are dropped from the id, so "lumen-garden" ends the bundle id as
                // "lumengarden".
                w.WriteString("androidBundleId", "com.vantorel.samples." + app.Id.Replace("-", "", StringComparison.Ordinal));
                w.WriteString("androidStoreUrl", U($"xpromo/v1/apps/{app.Id}"));
                w.WriteString("iOsStoreId", "0");
                w.WriteString("kochavaAttribution", U($"xpromo/v1/track/attribution/{app.Id}"));
                w.WriteString("qfxImpressionTracker", U($"xpromo/v1/track/{where}-impression/{app.Id}"));
                w.WriteString("qfxClickTracker", U($"xpromo/v1/track/{where}-click/{app.Id}"));
                w.WriteString("analyticsAppName", app.Title.Replace(" ", "", StringComparison.Ordinal));
                w.WriteEndObject();
            }
            w.WriteStartObject();
            w.WriteString("validationId", ValidationId);
            w.WriteStartArray("getx");
            // The bundle id and analytics name below are literals for this first app, unlike the
            // derived ones in Spot; putting another app first means changing both.
            var burst = Apps[0];
            w.WriteStartObject();
            w.WriteString("getXId", "burst-" + burst.Id);
            w.WriteString("titleText", burst.Title);
            w.WriteString("descriptionText", burst.Description);
            w.WriteString("startDate", "2026-01-01T00:00:00");
            w.WriteString("endDate", "2030-12-31T23:59:59");
            w.WriteString("imageUrl", U($"xpromo/v1/images/{burst.Id}.png"));
            w.WriteString("bundleId", "com.vantorel.samples.lumengarden");
            w.WriteString("kochavaAttribution", U($"xpromo/v1/track/attribution/{burst.Id}"));
            w.WriteString("androidStoreUrl", U($"xpromo/v1/apps/{burst.Id}"));
            w.WriteString("analyticsAppName", "LumenGarden");
            w.WriteString("qfxImpressionTracker", U($"xpromo/v1/track/burst-impression/{burst.Id}"));
            w.WriteString("qfxClickTracker", U($"xpromo/v1/track/burst-click/{burst.Id}"));
            w.WriteString("qfxDismissTracker", U($"xpromo/v1/track/burst-dismiss/{burst.Id}"));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartObject("tray");
            w.WriteString("badgeId", "tray-2027-01");
            w.WriteString("qfxTrayOpenTracker", U("xpromo/v1/track/tray-open/all"));
            w.WriteStartArray("promotions");
            foreach (var app in Apps) Spot(app, "tray");
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartObject("resultscreen");
            w.WriteString("resetIndexId", "results-2027-01");
            w.WriteStartArray("promotions");
            foreach (var app in Apps) Spot(app, "results");
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The app's picture: a rounded square in its two colours, top to bottom, with a white shape in the middle.</summary>
    public static byte[] Picture(CrossPromoSampleApp app)
    {
        const int n = ImageSide;
        var pixels = new byte[n * n * 4];
        // With a side of 192 the corner radius is 38.4 and the centre 95.5, between the two middle
        // pixels, which keeps the shape centred.
        float radius = n * 0.2f, c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Dividing by n - 1 makes t exactly 0 in the first row and 1 in the last, so both
            // colours are reached in full.
            float t = y / (float)(n - 1);
            float alpha = RoundedSquare(x, y, n, radius);
            bool mark = Shape(app.Shape, (x - c) / n, (y - c) / n);
            int i = (y * n + x) * 4;
            for (int k = 0; k < 3; k++)
            {
                // Shifts of 16, 8 and 0 pick red, green and blue; the colour's highest byte is not
                // read. For 0xFF6FD3A8 over 0xFF1F7A5C, red runs from 111 in the first row to 31
                // in the last.
                int shift = 16 - 8 * k;
                float top = (app.TopColor >> shift) & 0xFF, bottom = (app.BottomColor >> shift) & 0xFF;
                pixels[i + k] = mark ? (byte)255 : (byte)(top + (bottom - top) * t);
            }
            pixels[i + 3] = (byte)(255 * alpha);
        }
        return EncodePng(n, n, pixels);
    }

    /// <summary>
    /// Gives a pixel's coverage from its distance to the rounded edge. The corner pixel (0, 0) is
    /// 38.4 off both ways, a distance of 54.3, so d is 15.9 and the result 0; halfway along a side
    /// d is about 0 and the result about 0.5; in the middle it is 1.
    /// </summary>
    private static float RoundedSquare(int x, int y, int n, float r)
    {
        float dx = Math.Max(Math.Max(r - x, x - (n - 1 - r)), 0), dy = Math.Max(Math.Max(r - y, y - (n - 1 - r)), 0);
        float d = MathF.Sqrt(dx * dx + dy * dy) - r;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    /// <summary>A circle, a wave band, a star-like diamond or a triangle, in the picture's middle (coordinates −0.5..0.5).</summary>
    private static bool Shape(int shape, float u, float v) => shape switch
    {
        0 => u * u + v * v < 0.04f && u * u + v * v > 0.018f,
        1 => MathF.Abs(v - 0.06f * MathF.Sin(u * 18f)) < 0.045f && MathF.Abs(u) < 0.3f,
        2 => MathF.Abs(u) + MathF.Abs(v) < 0.2f && MathF.Abs(u) * MathF.Abs(v) < 0.004f,
        _ => v > -0.18f && v < 0.16f && MathF.Abs(u) < (v + 0.18f) * 0.7f,
    };

    /// <summary>An 8-bit RGBA PNG of the pixels (rows from the top).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // PNG wants a filter type before each row; 0 means the row's bytes follow unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var compressed = new MemoryStream();
        // PNG data is a zlib stream, not bare deflate. Disposing the stream writes its end and
        // checksum, so this has to happen before the compressed bytes are taken; leaveOpen keeps
        // the target usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte each; the three bytes left at 0
        // select standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. IEND
    /// therefore has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up, starting from all
    /// ones and inverted at the end. The four letters of IEND give 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

/*
 * Checks that packed rectangles read through the proxy are in pixels until NormalizePackedRects
 * turns them into fractions of the texture size, which itself stays 512 by 256.
 */
using Vantorel.Core;

namespace Vantorel.Tests.core;

public class QRXTexturePackerResultsTests
{
    [Fact]
    public void PackerResults_NormaliseToTextureCoordinates()
    {
        var proxy = new QRXTexturePackerResultsAndroidProxy(new QRXTexturePackerResults
        {
            width = 512,
            height = 256,
            packedRects = new[] { new QRXRect(128, 64, 256, 128), new QRXRect(0, 0, 512, 256) },
        });
        Assert.Equal(new[] { 128f, 0f }, proxy.GetPackedTextureX());
        proxy.NormalizePackedRects();
        // X and width are divided by 512, Y and height by 256, so 128 / 512 and 64 / 256 both give
        // 0.25.
        Assert.Equal(new[] { 0.25f, 0f }, proxy.GetPackedTextureX());
        Assert.Equal(new[] { 0.25f, 0f }, proxy.GetPackedTextureY());
        Assert.Equal(new[] { 0.5f, 1f }, proxy.GetPackedTextureWidth());
        Assert.Equal(new[] { 0.5f, 1f }, proxy.GetPackedTextureHeight());
        Assert.Equal((512, 256), (proxy.GetWidth(), proxy.GetHeight()));
    }
}

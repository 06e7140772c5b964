/*
 * Checks how a quality setting and a renderer's name together decide the antialiasing: Resolve
 * turns Auto into a concrete quality by the name, and AntialiasingOf maps that quality to a mode.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class RenderQualityTests
{
    /// <summary>
    /// The fourth name contains "LLVM" yet gets full antialiasing, so that word alone must not mark
    /// a software renderer. An empty name also gets full.
    /// </summary>
    [Theory]
    [InlineData(RenderQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", Antialiasing.SmoothedEdges)]
    [InlineData(RenderQuality.Auto, "softpipe", Antialiasing.SmoothedEdges)]
    [InlineData(RenderQuality.Auto, "Software Rasterizer (swrast)", Antialiasing.SmoothedEdges)]
    [InlineData(RenderQuality.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", Antialiasing.Full)]
    [InlineData(RenderQuality.Auto, "", Antialiasing.Full)]
    [InlineData(RenderQuality.High, "llvmpipe", Antialiasing.Full)]
    [InlineData(RenderQuality.Medium, "NVIDIA GeForce RTX 3060", Antialiasing.SmoothedEdges)]
    [InlineData(RenderQuality.Low, "NVIDIA GeForce RTX 3060", Antialiasing.None)]
    public void Automatic_quality_spares_a_software_renderer_and_a_setting_overrides_it(RenderQuality quality, string renderer, Antialiasing expected)
    {
        Assert.Equal(expected, RenderQualityChoice.AntialiasingOf(RenderQualityChoice.Resolve(quality, renderer)));
    }
}

using Ovarek.Engine.Raylib;

namespace Ovarek.App.Tests;

public class GlInfoTests
{
    // Multisampling is left off on renderers that draw on the CPU, where it doubles the time to present a frame.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_apart_from_hardware_ones(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}

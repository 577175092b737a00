/*
 * Checks which graphics renderer names GlRenderer.IsSoftware takes for drawing on the CPU.
 */
using Deepdrill.Rendering;

namespace Deepdrill.Tests.Host.Rendering;

public sealed class GlRendererTests
{
    /// <summary>
    /// The Radeon row mentions LLVM just as the llvmpipe row does, so matching on "LLVM" alone
    /// would call a real card software. An unknown name, null, counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void Only_the_known_cpu_rasterisers_count_as_software(string? name, bool software)
        => Assert.Equal(software, GlRenderer.IsSoftware(name));
}

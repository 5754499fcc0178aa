/*
 * Checks that a software renderer is recognised by its name alone.
 */
using Hatchet.Desktop.Window;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Window;

public sealed class GraphicsProbeTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6)", false)]
    public void Software_rasterisers_are_told_from_gpus_by_their_renderer_name(string renderer, bool software)
    {
        // "LLVM" and "Mesa" appear in the names of real GPUs too, as the Intel and AMD cases show,
        // so neither word is enough to call a renderer software.
        Assert.Equal(software, GraphicsProbe.IsSoftwareName(renderer));
    }
}

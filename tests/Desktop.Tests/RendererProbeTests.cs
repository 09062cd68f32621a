/*
 * Checks how software rendering is recognised, first from a renderer's name and then from Mesa's
 * environment variables and the presence of a GPU device, both passed in as functions so that the
 * test machine's own settings are not consulted.
 */
using Prattfeld.Desktop.Window;

namespace Prattfeld.Desktop.Tests;

public class RendererProbeTests
{
    /// <summary>
    /// The Radeon name contains LLVM as well, so that word alone must not count as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    public void Software_rasterisers_are_told_from_gpus_by_name(string renderer, bool software) =>
        Assert.Equal(software, RendererProbe.IsSoftwareName(renderer));

    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("1", null, true, true)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void The_guess_before_a_window_follows_mesa_settings_and_the_gpu_device(string? alwaysSoftware, string? driver, bool hasGpuDevice, bool software)
    {
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware, "GALLIUM_DRIVER" => driver, _ => null };
        Assert.Equal(software, RendererProbe.GuessSoftware(Env, _ => hasGpuDevice));
        // This is asserted only on Linux, and only for the row where no variable has already been
        // set.
        if (OperatingSystem.IsLinux() && alwaysSoftware == null && driver == null)
            Assert.True(RendererProbe.GuessSoftware(Env, _ => false), "no GPU device at all means software");
    }
}

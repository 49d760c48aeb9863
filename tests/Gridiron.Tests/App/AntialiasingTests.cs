/*
 * Checks two pure helpers of the window code with fixed inputs: the choice of multisampling from a
 * mode and a renderer name, and the mipmap chain built for font textures.
 */
using Gridiron.App.Window;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class AntialiasingTests
{
    /// <summary>
    /// The zink row needs the software name to be found inside a longer string, while the radeonsi
    /// row shows that "LLVM" alone must not count as software.
    /// </summary>
    [Theory]
    [InlineData("auto", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("auto", "softpipe", false)]
    [InlineData("auto", "Software Rasterizer", false)]
    [InlineData("auto", "zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", false)]
    [InlineData("auto", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("auto", "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", true)]
    // A driver that does not answer the Mesa query is a vendor's GPU driver.
    [InlineData("auto", null, true)]
    [InlineData("MSAA", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("off", "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_is_asked_for_only_off_a_software_renderer_unless_forced(string mode, string? renderer, bool msaa) =>
        Assert.Equal(msaa, Antialiasing.WantsMsaa(Antialiasing.Parse(mode), renderer));

    [Fact]
    public void Mipmaps_halve_each_level_with_a_rounded_box_average_down_to_one_pixel()
    {
        // 4x2 gray-alpha: levels 4x2, 2x1, 1x1.
        byte[] top =
        {
            0, 0, 255, 255, 10, 20, 30, 40,
            0, 0, 255, 255, 11, 21, 31, 41,
        };
        var (pixels, levels) = Gridiron.App.Window.Ui.UiFonts.WithMipmaps(top, 4, 2);
        Assert.Equal(3, levels);
        Assert.Equal(16 + 4 + 2, pixels.Length);
        Assert.Equal(top, pixels[..16]);
        Assert.Equal(new byte[] { 128, 128, 21, 31 }, pixels[16..20]);
        // Built from the rounded level above: (128 + 21) / 2 = 74.5 gives 75. Averaging the top
        // level directly would give 74 and 79.
        Assert.Equal(new byte[] { 75, 80 }, pixels[20..]);
    }
}

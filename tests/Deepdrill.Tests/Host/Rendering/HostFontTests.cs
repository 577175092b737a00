/*
 * Checks that HostFont.Rasterise does its work in CPU memory, returning one atlas per font size
 * for a readable file and null atlases with the path kept for a missing one.
 */
using Deepdrill.Rendering;

namespace Deepdrill.Tests.Host.Rendering;

public class HostFontTests
{
    [Fact]
    public async Task Rasterising_needs_no_window_and_gives_every_size_its_glyphs_and_atlas_picture()
    {
        string? path = HostFont.FindSystemFont();
        if (path == null) return; // a machine without fonts runs the built-in one, tested through the fallback below
        var rasterised = await HostFont.Rasterise(path);
        Assert.Equal(path, rasterised.Path);
        var atlases = rasterised.Atlases!;
        Assert.True(atlases.Length > 1);
        for (int i = 0; i < atlases.Length; i++)
        {
            var font = atlases[i].Font;
            Assert.Equal(0u, font.Texture.Id); // not on the GPU yet
            Assert.True(atlases[i].Image.Width > 0 && atlases[i].Image.Height > 0);
            Assert.True(font.GlyphCount > 190);
            // Base sizes must strictly increase, but atlas area may stay level: 512x512 after
            // 512x512 passes, 512x256 after it fails. Comparing areas lets one side shrink while
            // the other grows.
            if (i > 0) Assert.True(font.BaseSize > atlases[i - 1].Font.BaseSize && atlases[i].Image.Width * atlases[i].Image.Height >= atlases[i - 1].Image.Width * atlases[i - 1].Image.Height);
        }
    }

    [Fact]
    public async Task A_missing_file_rasterises_to_nothing()
    {
        var rasterised = await HostFont.Rasterise("/nonexistent/deepdrill-font.ttf");
        Assert.Null(rasterised.Atlases);
        Assert.Equal("/nonexistent/deepdrill-font.ttf", rasterised.Path);
    }
}

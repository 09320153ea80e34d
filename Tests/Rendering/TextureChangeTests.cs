/*
 * Checks how a texture collects the regions marked changed until TakeChanged hands them over and
 * resets them: null stands for the whole texture, an empty rectangle for no change.
 */
using Platform.Rendering;

namespace Tests.Rendering;

public class TextureChangeTests
{
    [Fact]
    public void The_window_uploads_the_parts_marked_changed_since_its_last_upload_or_the_whole_texture()
    {
        var page = new Texture(64, 64, name: "page");
        // Never uploaded: all of it.
        Assert.Null(page.TakeChanged());
        Assert.Equal(new PixelRect(0, 0, 0, 0), page.TakeChanged());

        var version = page.Version;
        page.MarkChanged(new PixelRect(2, 2, 10, 8));
        page.MarkChanged(new PixelRect(20, 4, 30, 12));
        page.MarkChanged(new PixelRect(60, 60, 80, 80));
        Assert.Equal(version + 3, page.Version);
        // One box around all three parts, from the smallest corner (2, 2) to the far corner (80,
        // 80) cut to the texture's 64.
        Assert.Equal(new PixelRect(2, 2, 64, 64), page.TakeChanged());
        Assert.Equal(default(PixelRect), page.TakeChanged());

        // A change of unknown extent wins over the parts.
        page.MarkChanged(new PixelRect(0, 0, 4, 4));
        page.MarkChanged();
        page.MarkChanged(new PixelRect(8, 8, 9, 9));
        Assert.Null(page.TakeChanged());
    }
}

using Zelmark.Engine.Raylib;
using ETexture = Zelmark.Engine.Texture2D;
using GpuTex = Raylib_cs.Texture2D;

namespace Zelmark.Tests.Render;

/// <summary>A large picture of the screens (a map page) lets its pixels go once the window holds its copy.</summary>
public class UiPictureUploadTests
{
    sealed class FakeGpu
    {
        public readonly List<string> Calls = new();
        public bool Fails;
        uint next = 1;
        public RaylibUi.Gpu Gpu => new(
            t => { Calls.Add("load " + (t.Pixels?.Length ?? 0)); return Fails ? default : new GpuTex { Id = next++, Width = t.Width, Height = t.Height }; },
            (tex, px) => Calls.Add("update " + tex.Id + " " + px[0]),
            tex => Calls.Add("unload " + tex.Id));
    }

    static ETexture Page(Func<int> paints, bool drop = true) =>
        new() { Width = 1, Height = 1, DropPixelsOnceDrawn = drop, Paint = () => new byte[] { (byte)paints(), 0, 0, 255 } };

    [Fact]
    public void A_page_uploaded_for_the_screens_lets_its_pixels_go_and_paints_them_again_when_read()
    {
        var gpu = new FakeGpu();
        var cache = new Dictionary<ETexture, (GpuTex Tex, int Version)>(ReferenceEqualityComparer.Instance);
        int paints = 0;
        var page = Page(() => ++paints);
        Assert.Equal(1u, RaylibUi.Texture(page, cache, gpu.Gpu)!.Value.Id);
        Assert.Equal(1, paints);
        // Drawn again unchanged, nothing is painted or uploaded.
        RaylibUi.Texture(page, cache, gpu.Gpu);
        Assert.Equal(new[] { "load 4" }, gpu.Calls);
        Assert.Equal(1, paints);
        // The pixels were let go: reading them paints them again.
        Assert.Equal(2, page.Pixels![0]);
        Assert.Equal(2, paints);

        // A new version of the same size goes into the same GPU picture, and is let go again.
        page.Version++;
        RaylibUi.Texture(page, cache, gpu.Gpu);
        Assert.Equal(new[] { "load 4", "update 1 2" }, gpu.Calls);
        Assert.Equal(3, page.Pixels![0]);
    }

    [Theory]
    [InlineData(false, true)]  // a picture kept in memory on purpose
    [InlineData(true, false)]  // the GPU refused it: what is kept is all there is
    public void A_picture_keeps_its_pixels_when_it_is_not_to_let_them_go_or_was_not_uploaded(bool drop, bool uploads)
    {
        var gpu = new FakeGpu { Fails = !uploads };
        var cache = new Dictionary<ETexture, (GpuTex Tex, int Version)>(ReferenceEqualityComparer.Instance);
        int paints = 0;
        var page = Page(() => ++paints, drop);
        Assert.Equal(uploads, RaylibUi.Texture(page, cache, gpu.Gpu) != null);
        var kept = page.Pixels;
        Assert.Equal(1, paints);
        Assert.Same(kept, page.Pixels);
    }
}

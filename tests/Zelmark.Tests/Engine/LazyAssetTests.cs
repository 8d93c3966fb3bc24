using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class LazyAssetTests
{
    [Fact]
    public void A_lazy_asset_is_made_on_its_first_load_once_and_a_failed_make_is_tried_again()
    {
        using var env = new TestEnv();
        int makes = 0;
        bool fail = true;
        Resources.RegisterAsset("test/lazy/pic", () =>
        {
            makes++;
            if (fail) throw new InvalidOperationException("paint failed");
            return Sprite.Create(new Texture2D { Name = "pic", Width = 2, Height = 2 });
        });
        Assert.Equal(0, makes);

        Assert.Null(Resources.Load<Sprite>("test/lazy/pic"));
        Assert.Contains(env.Log.Errors, e => e.Contains("test/lazy/pic") && e.Contains("paint failed"));
        // A maker that throws is a fault of the game's own code, counted as one (the load goes on without it).
        var caught = Assert.Single(ExceptionSink.Take());
        Assert.Equal("reading resource test/lazy/pic", caught.Where);
        Assert.Equal("paint failed", caught.First.Message);
        fail = false;
        var first = Resources.Load<Sprite>("test/lazy/pic");
        Assert.NotNull(first);
        Assert.Same(first, Resources.Load<Sprite>("test/lazy/pic"));
        Assert.Null(Resources.Load<TextAsset>("test/lazy/pic"));
        Assert.Equal(2, makes);

        // A plain registration replaces a lazy one, and a lazy one a plain one.
        var plain = Sprite.Create(new Texture2D { Name = "plain", Width = 1, Height = 1 });
        Resources.RegisterAsset("test/lazy/other", () => throw new InvalidOperationException("never made"));
        Resources.RegisterAsset("test/lazy/other", plain);
        Assert.Same(plain, Resources.Load<Sprite>("test/lazy/other"));
        Resources.RegisterAsset("test/lazy/pic", () => plain);
        Assert.Same(plain, Resources.Load<Sprite>("test/lazy/pic"));
    }

    [Fact]
    public void A_picture_painted_later_is_painted_once_when_its_pixels_are_read_and_set_pixels_win()
    {
        int paints = 0;
        var t = new Texture2D { Width = 1, Height = 1, Paint = () => { paints++; return new byte[] { 1, 2, 3, 4 }; } };
        Assert.Equal(0, paints);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, t.Pixels);
        Assert.Same(t.Pixels, t.Pixels);
        Assert.Equal(1, paints);

        t.Paint = () => throw new InvalidOperationException("replaced before it was read");
        t.Pixels = new byte[] { 9, 9, 9, 9 };
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, t.Pixels);
    }

    [Fact]
    public void A_picture_painted_ahead_gives_the_same_pixels_and_its_failure_is_thrown_where_they_are_read()
    {
        using var gate = new ManualResetEventSlim();
        int paints = 0;
        var t = new Texture2D { Width = 1, Height = 1, Paint = () => { Interlocked.Increment(ref paints); gate.Wait(); return new byte[] { 5, 6, 7, 8 }; } };
        t.PaintAhead();
        t.PaintAhead();
        Assert.False(t.Painted);
        gate.Set();
        // Read before the worker is done, it is waited for rather than painted twice.
        Assert.Equal(new byte[] { 5, 6, 7, 8 }, t.Pixels);
        Assert.True(t.Painted);
        Assert.Equal(1, paints);
        t.PaintAhead();
        Assert.Equal(1, paints);

        var broken = new Texture2D { Width = 1, Height = 1, Paint = () => throw new InvalidOperationException("no paint") };
        broken.PaintAhead();
        Assert.Equal("no paint", Assert.Throws<InvalidOperationException>(() => broken.Pixels).Message);

        // A new painting set while one runs ahead replaces it: the old pixels never show.
        // Not disposed here: the replaced painting may still be waiting on it after the test.
        var slow = new ManualResetEventSlim();
        var swapped = new Texture2D { Width = 1, Height = 1, Paint = () => { slow.Wait(); return new byte[] { 1, 1, 1, 1 }; } };
        swapped.PaintAhead();
        swapped.Paint = () => new byte[] { 2, 2, 2, 2 };
        slow.Set();
        Assert.Equal(new byte[] { 2, 2, 2, 2 }, swapped.Pixels);
    }

    // A failed painting nobody reads, replaced by a new painting or by pixels set by hand, done or still running.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_painting_ahead_that_fails_and_is_replaced_before_it_is_read_is_still_reported(bool byPaint, bool doneFirst)
    {
        using var env = new TestEnv();
        using var go = new ManualResetEventSlim();
        var t = new Texture2D { Width = 1, Height = 1, Paint = () => { go.Wait(); throw new InvalidOperationException("the page would not paint"); } };
        t.PaintAhead();
        if (doneFirst) { go.Set(); SpinWait.SpinUntil(() => t.Painted, 5000); }
        if (byPaint) t.Paint = () => new byte[] { 1, 2, 3, 4 };
        else t.Pixels = new byte[] { 1, 2, 3, 4 };
        go.Set();
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, t.Pixels);
        Assert.True(SpinWait.SpinUntil(() => ExceptionSink.Count > 0, 5000), "the failure was lost");
        var place = Assert.Single(ExceptionSink.Take());
        Assert.Equal("paint ahead of Texture2D", place.Where);
        Assert.Equal("the page would not paint", place.First.Message);
    }

    [Fact]
    public void A_large_picture_lets_its_pixels_go_once_drawn_and_paints_them_again_when_read()
    {
        int paints = 0;
        var big = new Texture2D { Width = 1, Height = 1, DropPixelsOnceDrawn = true, Paint = () => { paints++; return new byte[] { 3, 1, 4, 1 }; } };
        var kept = new Texture2D { Width = 1, Height = 1, Paint = () => new byte[] { 2, 7, 1, 8 } };
        big.DropPixels();
        Assert.Equal(0, paints);
        Assert.Equal(new byte[] { 3, 1, 4, 1 }, big.Pixels);
        var first = kept.Pixels;
        big.DropPixels();
        kept.DropPixels();
        Assert.Same(first, kept.Pixels);
        // Let go, it still counts as painted: nothing paints it ahead again or waits for it.
        Assert.True(big.Painted);
        big.PaintAhead();
        Assert.Equal(1, paints);
        Assert.Equal(new byte[] { 3, 1, 4, 1 }, big.Pixels);
        Assert.Equal(2, paints);
        // Pixels set by hand have nothing to paint them again with: they stay.
        var set = new byte[] { 9, 9, 9, 9 };
        big.Pixels = set;
        big.DropPixels();
        Assert.Same(set, big.Pixels);
    }
}

/*
 * Checks the gallery command line, first by parsing option combinations alone and then by invoking
 * a headless run whose log must report the list position.
 */
namespace Zelmark.Tests.Views;

public class GalleryCommandTests
{
    [Theory]
    [InlineData("gallery --frames 3 --headless", null)]
    [InlineData("gallery --frames 0", "--frames must be at least 1")]
    [InlineData("gallery --screenshot a.png", "--screenshot needs --frames")]
    [InlineData("gallery --frames 2 --headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("gallery --demo-drag --demo-panel", "pick one")]
    public void Options_are_checked(string args, string? error)
    {
        // Parsing alone brings out these errors, so no gallery is started here. Splitting at
        // blanks means that an argument in the test data can't contain one.
        var r = Program.BuildRoot().Parse(args.Split(' '));
        if (error == null) Assert.Empty(r.Errors);
        else Assert.Contains(r.Errors, e => e.Message.Contains(error));
    }

    [Fact]
    public void A_headless_run_reports_where_its_lists_stand()
    {
        using var env = new TestEnv();
        var r = Program.BuildRoot().Parse(new[] { "gallery", "--headless", "--frames", "130", "--demo-drag", "--data-dir", env.UserDir });
        // The exit code must be 0, and the report is looked up by its beginning and the tile
        // number, leaving the line index open.
        Assert.Equal(0, r.Invoke());
        Assert.Contains(env.Log.Lines, l => l.StartsWith("gallery: loop list first line ") && l.Contains(", tile 5,"));
    }
}

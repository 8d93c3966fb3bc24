using System.Diagnostics;
using System.Text.RegularExpressions;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>
/// A click whose press and release reach the window together (as a touchpad tap does) selects what it hits,
/// in the real window: the X server gets both from xdotool in one go while the gallery runs.
/// </summary>
public class QuickClickWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;

    public QuickClickWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void A_press_and_release_in_one_go_selects_the_grid_tile_under_it()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = Which("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");

        // Where the middle tile of the grid (entry 5) sits in a 540 x 960 window, from the same scene headless.
        (int X, int Y) at;
        using (var env = new TestEnv())
        {
            Resources.ClearRegistrations();
            var g = GalleryScene.Build();
            env.Host.Step(2);
            var c = ((RectTransform)g.gridList!.GetItemByIndex(4)!.Transform).ScreenRect.Center;
            at = ((int)c.X, Screen.Height - (int)c.Y);
        }

        var home = Directory.CreateTempSubdirectory("zelmark-click-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ZelmarkProcess.Program, "--verbose", "gallery", "--frames", "180", "--data-dir", home }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Display;
            using var game = Process.Start(psi)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            // Wait for the window, let the grid make its cells, then press and release with nothing between.
            var search = RunTool(xdotool!, "search", "--sync", "--onlyvisible", "--name", "^Zelmark$");
            Assert.True(search.Code == 0, "no window: " + search.Out + search.Err);
            Thread.Sleep(700);
            // The window library may have made and dropped a window of the same name on the way: take the live one.
            search = RunTool(xdotool!, "search", "--onlyvisible", "--name", "^Zelmark$");
            var click = (Code: -1, Out: "", Err: "no window named Zelmark: " + search.Out + search.Err);
            foreach (var window in search.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Reverse())
            {
                click = RunTool(xdotool!, "mousemove", "--window", window.Trim(), at.X.ToString(), at.Y.ToString(), "mousedown", "1", "mouseup", "1");
                if (click.Code == 0) break;
            }
            Assert.True(click.Code == 0, "xdotool: " + click.Err);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the gallery did not end");
            game.WaitForExit();
            string said = stdout.Result + stderr.Result;
            Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + ": " + said);
            Assert.Contains("window: quick taps counted", said);
            var state = Regex.Match(said, @"gallery: loop list first line \d+, tile (\d+),");
            Assert.True(state.Success, said);
            Assert.Equal("5", state.Groups[1].Value);
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }

    (int Code, string Out, string Err) RunTool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); return (-1, o.Result, "timed out " + e.Result); }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>
/// A click or a key whose press and release reach the window together (as a touchpad tap does) counts, in the
/// real window: the X server gets both from xdotool in one go while the game runs.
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
            using var game = Start(home, "--verbose", "gallery", "--frames", "180");
            var click = SendToWindow(xdotool!, "mousemove", "--window", "{w}", at.X.ToString(), at.Y.ToString(), "mousedown", "1", "mouseup", "1");
            Assert.True(click.Code == 0, "xdotool: " + click.Err);
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(60)), "the gallery did not end");
            string said = game.Said();
            Assert.True(game.Process.ExitCode == 0, "exit " + game.Process.ExitCode + ": " + said);
            Assert.Contains("window: quick taps counted", said);
            var state = Regex.Match(said, @"gallery: loop list first line \d+, tile (\d+),");
            Assert.True(state.Success, said);
            Assert.Equal("5", state.Groups[1].Value);
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void A_key_pressed_and_released_in_one_go_is_seen_Esc_pauses_the_level()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = Which("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");
        var home = Directory.CreateTempSubdirectory("zelmark-key-").FullName;
        try
        {
            var dump = Path.Combine(home, "ui.json");
            using var game = Start(home, "play", "--level", "0", "--frames", "360", "--ui-dump", dump);
            // Through the X test extension like a real keyboard, to the window under the pointer.
            var key = SendToWindow(xdotool!, "mousemove", "--window", "{w}", "270", "480", "keydown", "Escape", "keyup", "Escape");
            Assert.True(key.Code == 0, "xdotool: " + key.Err);
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(60)), "the level did not end its frames");
            game.Process.WaitForExit();
            Assert.True(game.Process.ExitCode == 0, "exit " + game.Process.ExitCode + ": " + game.Said());
            // The dump written at exit: Esc in a match opens the pause menu.
            Assert.True(File.Exists(dump), "no UI dump: " + game.Said());
            Assert.Contains("\"btnResume\"", File.ReadAllText(dump));
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }

    sealed class Game : IDisposable
    {
        public required Process Process { get; init; }
        public required Task<string> Out { get; init; }
        public required Task<string> Err { get; init; }
        public string Said() => Out.Result + Err.Result;
        public void Dispose()
        {
            if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(); }
            Process.Dispose();
        }
    }

    Game Start(string home, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ZelmarkProcess.Program);
        foreach (var a in args.Concat(new[] { "--data-dir", home })) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        var p = Process.Start(psi)!;
        return new Game { Process = p, Out = p.StandardOutput.ReadToEndAsync(), Err = p.StandardError.ReadToEndAsync() };
    }

    /// <summary>
    /// Waits for the game's window, lets it settle, then runs xdotool with {w} as the window. The window
    /// library may have made and dropped a window of the same name on the way: the live one is taken.
    /// </summary>
    (int Code, string Out, string Err) SendToWindow(string xdotool, params string[] args)
    {
        var search = RunTool(xdotool, "search", "--sync", "--onlyvisible", "--name", "^Zelmark$");
        if (search.Code != 0) return search;
        Thread.Sleep(700);
        search = RunTool(xdotool, "search", "--onlyvisible", "--name", "^Zelmark$");
        var result = (Code: -1, Out: "", Err: "no window named Zelmark: " + search.Out + search.Err);
        foreach (var window in search.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Reverse())
        {
            result = RunTool(xdotool, args.Select(a => a == "{w}" ? window.Trim() : a).ToArray());
            if (result.Code == 0) break;
        }
        return result;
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

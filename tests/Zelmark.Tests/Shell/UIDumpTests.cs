using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The window's UI dump for tools outside the process, and the level map moved by drag and wheel.</summary>
public class UIDumpTests
{
    static JsonElement Read(string path)
    {
        using var d = JsonDocument.Parse(File.ReadAllText(path));
        return d.RootElement.Clone();
    }

    static JsonElement? Element(JsonElement doc, string name)
    {
        foreach (var e in doc.GetProperty("elements").EnumerateArray())
            if (e.GetProperty("name").GetString() == name) return e;
        return null;
    }

    [Fact]
    public void The_dump_lists_what_shows_rewrites_on_change_only_and_at_exit_and_lists_the_buildings_in_a_match()
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0);
        var path = Path.Combine(f.Env.UserDir, "ui.json");
        var dump = ZelUIDump.Install(path);
        f.Host.Step(30);
        var doc = Read(path);
        var play = Element(doc, "btnPlay")!.Value;
        Assert.Equal(("button", "Play", true), (play.GetProperty("kind").GetString(), play.GetProperty("text").GetString(), play.GetProperty("interactable").GetBoolean()));
        // Window pixels from the top-left: the play button sits low in the 540 x 960 window.
        var r = play.GetProperty("rect");
        Assert.InRange(r.GetProperty("y").GetInt32(), 780, 900);
        Assert.InRange(r.GetProperty("x").GetInt32() + r.GetProperty("width").GetInt32() / 2, 260, 280);
        Assert.False(Element(doc, "level2")!.Value.GetProperty("interactable").GetBoolean());
        // Hidden things are not listed: the match's stop button, the closed dialogs.
        Assert.Null(Element(doc, "btnStop"));
        Assert.Null(Element(doc, "Close_btn"));
        Assert.Empty(doc.GetProperty("buildings").EnumerateArray());

        int writes = dump.Writes;
        f.Host.Step(10);
        Assert.Equal(writes, dump.Writes);

        f.Tap("btnPlay");
        f.Host.Step(20);
        doc = Read(path);
        Assert.NotNull(Element(doc, "btnStop"));
        Assert.Null(Element(doc, "btnPlay"));
        var builds = doc.GetProperty("buildings").EnumerateArray().ToList();
        Assert.Equal(f.Main.mapMgr!.builds.Count, builds.Count);
        Assert.All(builds, b =>
        {
            Assert.InRange(b.GetProperty("x").GetInt32(), 0, 540);
            Assert.InRange(b.GetProperty("y").GetInt32(), 0, 960);
        });
        Assert.Contains(builds, b => b.GetProperty("camp").GetString() == "Main" && b.GetProperty("count").GetInt32() > 0);

        File.Delete(path);
        Application.RunQuitting();
        Assert.True(File.Exists(path), "the dump is written at exit");
    }

    [Fact]
    public void The_map_scrolls_by_drag_and_by_wheel_and_shows_the_pages_it_reaches()
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0);
        var content = f.Hud.levelLoop!.sRect!.content!;
        var start = content.AnchoredPosition;
        Assert.Null(ZelUIDump.Find("level12"));
        // A drag down the screen pulls the pages above into view (origin bottom-left: y falls).
        float x = 60;
        f.Host.PointerDown(x, 700);
        f.Host.Step();
        for (int i = 1; i <= 20; i++) { f.Host.PointerMove(x, 700 - i * 30); f.Host.Step(); }
        f.Host.PointerUp(x, 100);
        f.Host.Step(40);
        Assert.True(content.AnchoredPosition.Y < start.Y - 300, "content at " + content.AnchoredPosition + " from " + start);
        Assert.NotNull(ZelUIDump.Find("level12"));
        // The wheel takes it on further, then it slows down by itself.
        var before = content.AnchoredPosition;
        f.Host.Scroll(-3);
        f.Host.Step(2);
        f.Host.Scroll(0);
        f.Host.Step(60);
        var after = content.AnchoredPosition;
        Assert.True(after.Y < before.Y - 100, "wheel moved the content from " + before + " to " + after);
        f.Host.Step(10);
        float late = after.Y - content.AnchoredPosition.Y;
        Assert.True(late >= 0 && late < (before.Y - after.Y) / 5, "still " + late + " in ten frames after " + (before.Y - after.Y));
        // No level started by the drag.
        Assert.False(f.Main.isPlaying);
    }
}

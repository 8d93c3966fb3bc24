using System.Numerics;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;
using Zelmark.Tests.Match;
using Zelmark.Tests.UI;

namespace Zelmark.Tests.Picking;

/// <summary>A press and release that fall between two frames (a touchpad tap, a scripted click) still count.</summary>
public class QuickTapTests
{
    /// <summary>What the game sees in one frame: touch phase, button went down, button went up.</summary>
    sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var phase = Input.TouchCount > 0 ? Input.GetTouch(0).Phase.ToString() : "-";
            Seen.Add(phase + (Input.GetMouseButtonDown(0) ? "+down" : "") + (Input.GetMouseButtonUp(0) ? "+up" : ""));
        }
    }

    // Each step is one frame: 'c' a quick tap before it, 'd' press, 'u' release, '.' nothing new.
    [Theory]
    [InlineData("c..", "Began+down,Ended+up,-")]
    [InlineData("d.c.", "Began+down,Stationary,Ended+up,Began+down,Ended+up")]
    [InlineData("cd..", "Began+down,Ended+up,Began+down,Stationary")]
    [InlineData("cc..", "Began+down,Ended+up,Began+down,Ended+up")]
    [InlineData("d.u.", "Began+down,Stationary,Ended+up,-")]
    public void A_tap_inside_one_frame_is_seen_pressed_for_a_frame_then_released(string steps, string expected)
    {
        using var env = new TestEnv();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        var h = env.Host;
        foreach (char step in steps)
        {
            if (step == 'c') h.Click(100, 200);
            else if (step == 'd') h.PointerDown(100, 200);
            else if (step == 'u') h.PointerUp(100, 200);
            h.Step();
        }
        // A frame with nothing left to show ends the tail.
        h.Step(2);
        var seen = probe.Seen.Take(expected.Split(',').Length);
        Assert.Equal(expected, string.Join(",", seen));
        Assert.Equal(new Vector2(100, 200), Input.MousePosition);
    }

    [Fact]
    public void A_quick_click_on_a_button_clicks_it_once()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var button = UIKit.Button(canvas, "b", 0, 0, 300, 150);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        env.Host.Step();
        var c = UIKit.Centre(0, 0);
        env.Host.Click(c.X, c.Y);
        env.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_quick_tap_on_a_building_in_item_mode_spends_the_item_there()
    {
        using var f = new MatchFixture();
        DBStyle.Inst.Init();
        DBStyle.Inst.mapdata_normal.curIndex = 5; // no tutorial hand
        f.Build(new B[] { new(eCamp.Main, 0, -6, 20), new(eCamp.None, -4, 5, 8), new(eCamp.Red, 4, 5, 8) });
        f.NoAi();
        f.Env.Host.Step();
        var plunder = new ShopItemData { id = 1, buff = "plunder", num = 3 };
        f.Main.OnClickItem(plunder);
        var red = ZelInputScript.OnScreen(2);
        f.Env.Host.Click(red.X, red.Y);
        f.Env.Host.Step(3);
        Assert.Null(f.Main.curItem);
        Assert.Equal(eCamp.Main, f[2].camp);
        Assert.Equal(2, plunder.num);
    }

    // Frames after the tap: '+' went down, '^' went up, '=' held, '-' nothing.
    [Theory]
    [InlineData(false, "+^-")]   // tapped between frames: down for one frame, up the next
    [InlineData(true, "^+^-")]   // held, then let go and pressed again too fast: its release shows, then the new press
    public void A_key_tapped_between_frames_is_down_for_one_frame(bool heldBefore, string expected)
    {
        using var env = new TestEnv();
        if (heldBefore) { env.Host.KeyDown(Key.Space); env.Host.Step(); env.Host.KeyUp(Key.Space); }
        env.Host.KeyTap(Key.Space);
        var seen = "";
        for (int i = 0; i < expected.Length; i++)
        {
            env.Host.Step();
            seen += Input.GetKeyDown(Key.Space) ? "+" : Input.GetKeyUp(Key.Space) ? "^" : Input.GetKey(Key.Space) ? "=" : "-";
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(false, false, true, true)]   // a tap in a plain frame
    [InlineData(false, true, true, false)]   // the window lost the pointer: not ours
    [InlineData(true, false, true, false)]   // held now: the press is a plain one, no tap
    public void The_window_reports_a_tap_only_with_the_button_up_and_the_pointer_its_own(bool held, bool lost, bool tapped, bool reported)
    {
        var s = new InputSnapshot();
        new PressTracker().Update(ref s, held, lost, tapped);
        Assert.Equal(reported, s.PointerTapped);
    }

    [SkippableFact]
    public void The_window_library_of_this_machine_names_the_button_callback_in_its_symbol_table()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the symbol table is read on Linux only");
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var found = ElfSymbols.ReadFile(lib, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "NoSuchFunction");
        Assert.Equal(new[] { "CloseWindow", "InitWindow", "glfwSetMouseButtonCallback" }, found.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(ElfSymbols.Read(File.ReadAllBytes(lib), "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback"), found);
        Assert.Empty(ElfSymbols.ReadFile(typeof(QuickTapTests).Assembly.Location, "InitWindow"));
        Assert.Empty(ElfSymbols.Read(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 0, 0 }, "InitWindow"));
        Assert.Empty(ElfSymbols.Read(File.ReadAllBytes(typeof(QuickTapTests).Assembly.Location), "InitWindow"));
    }

    /// <summary>A library cut short (a broken copy): the file is read piece by piece and must agree with reading it whole.</summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(64)]
    [InlineData(0x21b320 + 0x8000)]  // inside the symbol table
    [InlineData(0x237370 + 0x100)]   // inside its names
    [InlineData(-1)]                 // all but the last byte
    public void A_library_cut_short_reads_as_far_as_it_goes(int keep)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the symbol table is read on Linux only");
        var whole = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));
        var cut = whole[..(keep < 0 ? whole.Length + keep : Math.Min(keep, whole.Length))];
        var path = Path.Combine(Path.GetTempPath(), "zelmark-elf-" + Guid.NewGuid().ToString("N") + ".so");
        File.WriteAllBytes(path, cut);
        try
        {
            var names = new[] { "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback" };
            var found = ElfSymbols.ReadFile(path, names);
            Assert.Equal(ElfSymbols.Read(cut, names), found);
            // The section headers sit at the end of the file: a copy cut anywhere before them names nothing.
            if (cut.Length < whole.Length) Assert.Empty(found);
        }
        finally { File.Delete(path); }
    }
}

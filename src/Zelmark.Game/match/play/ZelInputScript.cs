using System.Globalization;
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Scripted pointer input for the play tool and window tests, fed through the same path as the host's own
/// input. One step a line, "#" starts a comment; frames count from the first frame of the run:
///   FRAME down|move B      the pointer over building B of the current map (pressed for down)
///   FRAME down|move X Y    the pointer at content pixels (origin bottom-left)
///   FRAME up               release
///   FRAME drag A B N       press on building A, slide to B over N frames, release
///   FRAME tap NAME         press and release on the visible UI element of that object name
///   FRAME wait NAME        hold the script's clock until that UI element is visible
///   FRAME gone NAME        hold it until that UI element is no longer visible
///   FRAME shot FILE        save the next drawn frame as a PNG (hosts that draw)
///   FRAME quit             end the run (exit code 0)
/// Before the first step and after the last the host's real input passes through.
/// </summary>
public sealed class ZelInputScript
{
    public enum Act { Down, Move, Up, Wait, Gone, Shot, Quit }

    public readonly record struct Step(int Frame, Act Act, int Build, Vector2 Pixels, string? Name = null);

    /// <summary>Finds a visible UI element's centre (content pixels) by object name; set by the shell.</summary>
    public static Func<string, Vector2?>? FindElement;

    readonly List<Step> steps = new();
    int frame;
    int next;
    bool down;
    Vector2 pos;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the bad line.</summary>
    public static ZelInputScript Parse(string text)
    {
        var s = new ZelInputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line.Substring(0, hash);
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            try { s.Add(w); }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
            {
                throw new FormatException("script line " + (n + 1).ToString(CultureInfo.InvariantCulture) + ": " + lines[n].Trim());
            }
        }
        // Stable: steps of one frame keep the order they were written in.
        var sorted = s.steps.OrderBy(x => x.Frame).ToList();
        s.steps.Clear();
        s.steps.AddRange(sorted);
        return s;
    }

    static int Int(string w) => int.Parse(w, NumberStyles.Integer, CultureInfo.InvariantCulture);
    static float Num(string w) => float.Parse(w, NumberStyles.Float, CultureInfo.InvariantCulture);

    void Add(string[] w)
    {
        int f = Int(w[0]);
        if (f < 0) throw new FormatException();
        switch (w[1])
        {
            case "down":
            case "move":
                var act = w[1] == "down" ? Act.Down : Act.Move;
                if (w.Length == 3) steps.Add(new Step(f, act, Int(w[2]), default));
                else if (w.Length == 4) steps.Add(new Step(f, act, -1, new Vector2(Num(w[2]), Num(w[3]))));
                else throw new FormatException();
                break;
            case "up":
                if (w.Length != 2) throw new FormatException();
                steps.Add(new Step(f, Act.Up, -1, default));
                break;
            case "tap":
                if (w.Length != 3) throw new FormatException();
                steps.Add(new Step(f, Act.Down, -1, default, w[2]));
                steps.Add(new Step(f + 2, Act.Up, -1, default));
                break;
            case "wait":
            case "gone":
                if (w.Length != 3) throw new FormatException();
                steps.Add(new Step(f, w[1] == "wait" ? Act.Wait : Act.Gone, -1, default, w[2]));
                break;
            case "quit":
                if (w.Length != 2) throw new FormatException();
                steps.Add(new Step(f, Act.Quit, -1, default));
                break;
            case "shot":
                if (w.Length != 3) throw new FormatException();
                steps.Add(new Step(f, Act.Shot, -1, default, w[2]));
                break;
            case "drag":
                if (w.Length != 5) throw new FormatException();
                int a = Int(w[2]), b = Int(w[3]), frames = Math.Max(1, Int(w[4]));
                steps.Add(new Step(f, Act.Down, a, default));
                // Moves between the two buildings are interpolated when they play.
                for (int i = 1; i <= frames; i++) steps.Add(new Step(f + i, Act.Move, -2 - a * 1000 - b, new Vector2(i / (float)frames, 0)));
                steps.Add(new Step(f + frames + 1, Act.Up, -1, default));
                break;
            default:
                throw new FormatException();
        }
    }

    /// <summary>Feeds the script through the engine's scripted input source.</summary>
    public void Install() => Input.Script = Next;

    public bool Finished => next >= steps.Count;

    InputSnapshot Next(InputSnapshot host)
    {
        // A wait holds the clock until its element shows.
        if (next < steps.Count && steps[next].Act is Act.Wait or Act.Gone && steps[next].Frame <= frame)
        {
            bool shown = FindElement?.Invoke(steps[next].Name!) != null;
            if (shown != (steps[next].Act == Act.Wait)) return Hold(host);
            next++;
        }
        frame++;
        if (next == 0 && (steps.Count == 0 || frame < steps[0].Frame)) return host;
        if (next >= steps.Count && !down) return host;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next];
            if (s.Act is Act.Wait or Act.Gone) break;
            next++;
            if (s.Act == Act.Up) { down = false; continue; }
            if (s.Act == Act.Shot) { Screen.CaptureRequest = s.Name; continue; }
            if (s.Act == Act.Quit) { Application.Quit(); continue; }
            if (s.Act == Act.Down) down = true;
            pos = Resolve(s);
        }
        var snap = host;
        snap.PointerDown = down;
        snap.PointerCancel = false;
        snap.PointerPosition = pos;
        return snap;
    }

    InputSnapshot Hold(InputSnapshot host)
    {
        var snap = host;
        snap.PointerDown = down;
        snap.PointerCancel = false;
        snap.PointerPosition = pos;
        return snap;
    }

    static Vector2 Resolve(in Step s)
    {
        if (s.Name != null)
        {
            var at = FindElement?.Invoke(s.Name);
            if (at == null) Log.Warning("script: no visible element " + s.Name);
            return at ?? new Vector2(-1, -1);
        }
        if (s.Build == -1) return s.Pixels;
        if (s.Build >= 0) return OnScreen(s.Build);
        int code = -2 - s.Build;
        int a = code / 1000, b = code % 1000;
        return Vector2.Lerp(OnScreen(a), OnScreen(b), s.Pixels.X);
    }

    /// <summary>Screen pixels of a building of the current map (the centre of the field when there is none).</summary>
    public static Vector2 OnScreen(int id)
    {
        var zm = ZelMain.Inst;
        var map = zm?.mapMgr;
        if (zm?.mCamera == null || map == null || id < 0 || id >= map.builds.Count) return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var p = zm.mCamera.WorldToScreenPoint(map.Get(id).pos + new Vector3(0, 0.5f, 0));
        return new Vector2(p.X, p.Y);
    }
}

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
///   FRAME wait NAME [N]    hold the script's clock until that UI element is visible (at most N frames,
///                          36000 if not given); a drag under way slides on meanwhile
///   FRAME gone NAME [N]    hold it until that UI element is no longer visible
///   FRAME key K            the key K (Escape, Enter, Space, S, ...) pressed for that frame
///   FRAME shot FILE        save the next drawn frame as a PNG (hosts that draw)
///   FRAME quit             end the run (exit code 0)
/// NAME may list names as a|b|c: the first of them that is visible (for gone: while any of them is).
/// Steps due in one frame apply in script order, after the slide of a drag under way. Before the first step
/// and after the last the host's real input passes through. A script is read whole before it plays, so its
/// size and numbers are bounded: a drag slides one frame per step as it plays, never built up front. A tap
/// on an element that is not visible, or a wait that runs out, is an error in the log and ends the script.
/// </summary>
public sealed class ZelInputScript
{
    public enum Act { Down, Move, Up, Drag, Wait, Gone, Shot, Quit, Key }

    /// <summary>
    /// One line of the script. For a drag, <see cref="Build"/> is A, <see cref="Target"/> B and <see cref="Frames"/> N;
    /// <see cref="Name"/> is the UI element of a tap or wait (a wait's limit in <see cref="Frames"/>), the file of
    /// a shot or the key of a key step; <see cref="Line"/> is its line in the script.
    /// </summary>
    public readonly record struct Step(int Frame, Act Act, int Build, Vector2 Pixels, int Target = -1, int Frames = 0, string? Name = null, int Line = 0);

    /// <summary>Finds a visible UI element's centre (content pixels) by object name; set by the shell.</summary>
    public static Func<string, Vector2?>? FindElement;

    /// <summary>Largest script file read (a script of hand-written steps is a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>Latest frame a step may start on (about 46 hours at 60 frames a second).</summary>
    public const int MaxFrame = 10_000_000;
    /// <summary>Longest slide of a drag, in frames (a minute at 60 frames a second).</summary>
    public const int MaxDragFrames = 3600;
    /// <summary>Building numbers a step may name (maps hold a few dozen).</summary>
    public const int MaxBuild = 999;
    /// <summary>How long a wait holds when the script gives no limit (10 minutes at 60 frames a second).</summary>
    public const int DefaultWaitFrames = 36000;

    readonly List<Step> steps = new();
    readonly List<(Step Drag, int Frames)> sliding = new();
    int frame;
    int next;
    bool down;
    Vector2 pos;
    int waited;
    HashSet<Key>? keys;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Reads a script file; throws <see cref="FormatException"/> for a file too big or a bad line.</summary>
    public static ZelInputScript Load(string path)
    {
        if (Directory.Exists(path)) throw new FormatException("script " + path + " is a folder, not a file");
        string TooBig(string size) => "script " + path + " is " + size + " bytes; a script may have at most " + MaxBytes.ToString(CultureInfo.InvariantCulture);
        long size = new FileInfo(path).Length;
        if (size > MaxBytes) throw new FormatException(TooBig(size.ToString(CultureInfo.InvariantCulture)));
        // Read no more than the bound whatever the file says its length is (a device or a pipe says 0).
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read);
        var buf = new byte[MaxBytes + 1];
        int n = 0, got;
        while (n < buf.Length && (got = fs.Read(buf, n, buf.Length - n)) > 0) n += got;
        if (n > MaxBytes) throw new FormatException(TooBig("more than " + MaxBytes.ToString(CultureInfo.InvariantCulture)));
        // An editor's "Unicode" is UTF-16 with its mark; anything else is read as UTF-8.
        System.Text.Encoding enc = n >= 2 && buf[0] == 0xFF && buf[1] == 0xFE ? new System.Text.UnicodeEncoding(false, false)
            : n >= 2 && buf[0] == 0xFE && buf[1] == 0xFF ? new System.Text.UnicodeEncoding(true, false)
            : new System.Text.UTF8Encoding(false);
        return Parse(enc.GetString(buf, 0, n).TrimStart('\uFEFF'));
    }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the bad line.</summary>
    public static ZelInputScript Parse(string text)
    {
        if (text.Length > MaxBytes)
            throw new FormatException("script of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters; a script may have at most "
                + MaxBytes.ToString(CultureInfo.InvariantCulture));
        var s = new ZelInputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line.Substring(0, hash);
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string? why;
            int before = s.steps.Count;
            try { why = s.Add(w, n + 1); }
            catch (Exception e) when (e is FormatException or OverflowException) { why = null; }
            if (why != null || s.steps.Count == before)
            {
                var shown = Log.Printable(lines[n].Trim()).Replace('\t', ' ');
                if (shown.Length > 80) shown = shown.Substring(0, 80) + "...";
                throw new FormatException("script line " + (n + 1).ToString(CultureInfo.InvariantCulture) + ": " + shown + (why != null ? " (" + why + ")" : ""));
            }
        }
        // OrderBy is stable: steps of one frame keep their script order.
        var ordered = s.steps.OrderBy(t => t.Frame).ToList();
        s.steps.Clear();
        s.steps.AddRange(ordered);
        return s;
    }

    static int Int(string w) => int.Parse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    static float Num(string w)
    {
        float v = float.Parse(w, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(v)) throw new FormatException();
        return v;
    }

    static string? Building(int b) => b < 0 || b > MaxBuild ? "a building is 0 to " + MaxBuild.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>Adds the step of one line; returns why the line is refused, or null.</summary>
    string? Add(string[] w, int line)
    {
        int f = Int(w[0]);
        if (f < 0 || f > MaxFrame) return "the frame is 0 to " + MaxFrame.ToString(CultureInfo.InvariantCulture);
        if (w.Length < 2) return "a frame needs a step: down, move, up, drag, tap, wait, gone, key, shot or quit";
        Step step;
        switch (w[1])
        {
            case "down":
            case "move":
                var act = w[1] == "down" ? Act.Down : Act.Move;
                if (w.Length == 3)
                {
                    int b = Int(w[2]);
                    if (Building(b) is string bad) return bad;
                    step = new Step(f, act, b, default);
                }
                else if (w.Length == 4) step = new Step(f, act, -1, new Vector2(Num(w[2]), Num(w[3])));
                else return w[1] + " takes a building or x and y";
                break;
            case "up":
                if (w.Length != 2) return "up takes nothing more";
                step = new Step(f, Act.Up, -1, default);
                break;
            case "drag":
                if (w.Length != 5) return "drag takes two buildings and a number of frames";
                int a = Int(w[2]), to = Int(w[3]), frames = Int(w[4]);
                if ((Building(a) ?? Building(to)) is string badBuild) return badBuild;
                if (frames < 1 || frames > MaxDragFrames) return "a drag slides over 1 to " + MaxDragFrames.ToString(CultureInfo.InvariantCulture) + " frames";
                step = new Step(f, Act.Drag, a, default, to, frames);
                break;
            case "tap":
                if (w.Length != 3) return "tap takes the name of a UI element";
                steps.Add(new Step(f, Act.Down, -1, default, Name: w[2], Line: line));
                step = new Step(f + 2, Act.Up, -1, default);
                break;
            case "wait":
            case "gone":
                if (w.Length is not (3 or 4)) return w[1] + " takes the name of a UI element and at most a number of frames";
                int limit = w.Length == 4 ? Int(w[3]) : DefaultWaitFrames;
                if (limit < 1 || limit > MaxFrame) return "a " + w[1] + " holds for 1 to " + MaxFrame.ToString(CultureInfo.InvariantCulture) + " frames";
                step = new Step(f, w[1] == "wait" ? Act.Wait : Act.Gone, -1, default, Frames: limit, Name: w[2]);
                break;
            case "key":
                // By name only: Enum.TryParse would take a number too.
                if (w.Length != 3 || !char.IsLetter(w[2][0]) || !Enum.TryParse<Key>(w[2], true, out var key) || key == Key.None || !Enum.IsDefined(key))
                    return "key takes a key name such as Escape, Enter or S";
                step = new Step(f, Act.Key, (int)key, default);
                break;
            case "shot":
                if (w.Length != 3) return "shot takes a file name";
                step = new Step(f, Act.Shot, -1, default, Name: w[2]);
                break;
            case "quit":
                if (w.Length != 2) return "quit takes nothing more";
                step = new Step(f, Act.Quit, -1, default);
                break;
            default:
                return "unknown step " + w[1] + "; the steps are down, move, up, drag, tap, wait, gone, key, shot and quit";
        }
        steps.Add(step with { Line = line });
        return null;
    }

    /// <summary>Feeds the script through the engine's scripted input source.</summary>
    public void Install() => Input.Script = Next;

    public bool Finished => next >= steps.Count && sliding.Count == 0;

    InputSnapshot Next(InputSnapshot host)
    {
        if (Finished && !down) return host;
        // A drag: pressed on A at its frame, then one step of the slide a frame, released the frame after.
        // A slide goes on while a wait holds the clock of later steps.
        for (int i = 0; i < sliding.Count; i++)
        {
            var (d, k) = sliding[i];
            sliding[i] = (d, ++k);
            if (k <= d.Frames) pos = Vector2.Lerp(OnScreen(d.Build), OnScreen(d.Target), k / (float)d.Frames);
            else
            {
                down = false;
                sliding.RemoveAt(i--);
            }
        }
        // A wait holds the clock until its element shows (a gone until it goes).
        if (next < steps.Count && steps[next].Act is Act.Wait or Act.Gone && steps[next].Frame <= frame)
        {
            var w = steps[next];
            if ((Find(w.Name!) != null) != (w.Act == Act.Wait))
            {
                if (++waited >= w.Frames)
                    Stop(w, w.Name + (w.Act == Act.Wait ? " did not show" : " did not go") + " within " + w.Frames.ToString(CultureInfo.InvariantCulture) + " frames");
                return Hold(host);
            }
            waited = 0;
            next++;
        }
        frame++;
        if (next == 0 && (steps.Count == 0 || frame < steps[0].Frame)) return host;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next];
            if (s.Act is Act.Wait or Act.Gone) break;
            next++;
            switch (s.Act)
            {
                case Act.Up: down = false; break;
                case Act.Shot: Screen.CaptureRequest = s.Name; break;
                case Act.Quit: Application.Quit(); break;
                case Act.Key: (keys ??= new()).Add((Key)s.Build); break;
                case Act.Drag:
                    down = true;
                    pos = OnScreen(s.Build);
                    sliding.Add((s, 0));
                    break;
                default:
                    if (s.Name != null)
                    {
                        if (Find(s.Name) is not Vector2 at)
                        {
                            Stop(s, "no visible element " + s.Name + " to tap");
                            return Hold(host);
                        }
                        pos = at;
                    }
                    else pos = s.Build >= 0 ? OnScreen(s.Build) : s.Pixels;
                    if (s.Act == Act.Down) down = true;
                    break;
            }
        }
        return Hold(host);
    }

    InputSnapshot Hold(InputSnapshot host)
    {
        var snap = host;
        snap.PointerDown = down;
        snap.PointerCancel = false;
        snap.PointerPosition = pos;
        if (keys != null)
        {
            if (host.KeysTapped != null) keys.UnionWith(host.KeysTapped);
            snap.KeysTapped = keys;
            keys = null;
        }
        return snap;
    }

    /// <summary>
    /// A step that cannot go on ends the script, pointer released, with a line in the log, and ends the run with
    /// exit code 1: a scripted run is a check, and one left running after its script failed would never end.
    /// </summary>
    void Stop(in Step s, string why)
    {
        Log.Error("script line " + s.Line.ToString(CultureInfo.InvariantCulture) + ": " + why + "; the script stops");
        sliding.Clear();
        next = steps.Count;
        down = false;
        Application.Quit(1);
    }

    /// <summary>The centre of the visible element of that name; "a|b" takes the first of a and b that is visible.</summary>
    static Vector2? Find(string name)
    {
        if (FindElement is not { } find) return null;
        if (!name.Contains('|')) return find(name);
        foreach (var one in name.Split('|', StringSplitOptions.RemoveEmptyEntries))
            if (find(one) is Vector2 at) return at;
        return null;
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

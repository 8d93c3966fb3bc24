using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zelmark.Game.Match;

/// <summary>What a player did at one moment of a match.</summary>
public enum eReplayAct
{
    /// <summary>A line drawn from building a to building b.</summary>
    line,
    /// <summary>The line from a to b cut by a swipe.</summary>
    cut,
    /// <summary>Item (a: its effect) used on building b.</summary>
    item,
    /// <summary>The frozen item on every rival building.</summary>
    frozen,
    pause,
    resume,
}

/// <summary>One player action: before logic step <see cref="Step"/>, at logic time <see cref="Ms"/> since the match began.</summary>
public readonly record struct ZelReplayAction(int Step, int Ms, eReplayAct Act, int A, int B);

/// <summary>
/// One recorded match: the level it was played on (pack, index, hash of its text), where the random road
/// stood, the settings that change the logic, every logic step's length, the player's actions and the end.
/// Stored as a small line-based text whose last line checks all the others.
/// </summary>
public sealed class ZelReplay
{
    public const int Version = 1;
    public const string Magic = "zelmark-replay";

    /// <summary>
    /// The most steps a recording holds: the harness's time limit of a match at 60 frames a second. A match
    /// played longer is not recorded; a file with more cannot be a real recording and would play for hours.
    /// </summary>
    public const int MaxSteps = (int)Shell.GMTest.TimeLimit * 60;

    /// <summary>
    /// The most draws the random road may have gone before a match (skipping them takes under half a second);
    /// the recorder starts a new road before a match that would begin beyond it.
    /// </summary>
    public const long MaxDraws = 100_000_000;

    public eMapType pack;
    public int level;
    /// <summary>SHA-256 of the level text, lower-case hex.</summary>
    public string hash = "";
    public int seed;
    public long draws;
    /// <summary>The x3 switch's factor when the match began (informational: steps are stored already scaled).</summary>
    public float speed = 1f;
    public bool gm;
    public float gmTimeScale = 10f;
    public float aidelayScale = 60f;
    /// <summary>Every building's count when the match began (a paid continue raises them).</summary>
    public List<int> start = new();
    /// <summary>Logic step lengths in seconds, already times the speed factor.</summary>
    public List<float> steps = new();
    public List<ZelReplayAction> actions = new();
    public bool win;
    public float playTime;
    /// <summary>Every building's camp and count when the match ended.</summary>
    public List<(eCamp camp, int count)> final = new();

    public static string HashText(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(Version).Append('\n');
        sb.Append("level ").Append(pack).Append(' ').Append(level).Append(' ').Append(hash).Append('\n');
        sb.Append("random ").Append(seed).Append(' ').Append(draws).Append('\n');
        sb.Append("logic ").Append(F(speed)).Append(' ').Append(gm ? 1 : 0).Append(' ').Append(F(gmTimeScale)).Append(' ').Append(F(aidelayScale)).Append('\n');
        sb.Append("start");
        foreach (var c in start) sb.Append(' ').Append(c);
        sb.Append('\n');
        // Steps run-length coded: a headless match is one run, a window's mostly a few.
        for (int i = 0; i < steps.Count;)
        {
            int j = i;
            while (j < steps.Count && BitConverter.SingleToInt32Bits(steps[j]) == BitConverter.SingleToInt32Bits(steps[i])) j++;
            sb.Append("s ").Append(F(steps[i])).Append(' ').Append(j - i).Append('\n');
            i = j;
        }
        foreach (var a in actions)
            sb.Append("a ").Append(a.Step).Append(' ').Append(a.Ms).Append(' ').Append(a.Act).Append(' ').Append(a.A).Append(' ').Append(a.B).Append('\n');
        sb.Append("end ").Append(win ? 1 : 0).Append(' ').Append(F(playTime)).Append(' ').Append(steps.Count).Append('\n');
        sb.Append("final");
        foreach (var (camp, count) in final) sb.Append(' ').Append((int)camp).Append(':').Append(count);
        sb.Append('\n');
        string body = sb.ToString();
        return body + "check " + HashText(body) + "\n";
    }

    /// <summary>Reads a replay; a cut, edited, newer or otherwise broken text throws a FormatException with one line saying why.</summary>
    public static ZelReplay Read(string text)
    {
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal)) throw new FormatException("not a replay file");
        int nl = text.IndexOf('\n');
        if (nl < 0) throw new FormatException("cut short (no end)");
        if (!int.TryParse(text.AsSpan(Magic.Length + 1, nl - Magic.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new FormatException("unreadable format version");
        if (version > Version) throw new FormatException("made by a newer version of the game (format " + version + ", this one reads " + Version + ")");
        if (version < 1) throw new FormatException("unknown format version " + version);
        int check = text.LastIndexOf("check ", StringComparison.Ordinal);
        if (check < 0 || (check > 0 && text[check - 1] != '\n')) throw new FormatException("cut short (no check line)");
        string body = text[..check];
        string want = text[(check + 6)..].TrimEnd('\n', '\r');
        if (want.Length != 64) throw new FormatException("cut short (check line incomplete)");
        if (!string.Equals(want, HashText(body), StringComparison.Ordinal)) throw new FormatException("changed since it was recorded (check does not match)");

        var r = new ZelReplay();
        bool sawLevel = false, sawRandom = false, sawLogic = false, sawEnd = false, sawFinal = false;
        int endSteps = -1, n = 0;
        foreach (var raw in body.Split('\n'))
        {
            n++;
            if (n == 1 || raw.Length == 0) continue;
            var p = raw.Split(' ');
            try
            {
                switch (p[0])
                {
                    case "level":
                        Need(p, 4);
                        if (!Enum.TryParse(p[1], false, out r.pack) || !Enum.IsDefined(r.pack)) throw Bad("unknown pack " + p[1]);
                        r.level = Int(p[2]);
                        r.hash = p[3];
                        if (r.hash.Length != 64 || !r.hash.All(char.IsAsciiHexDigitLower)) throw Bad("bad level hash " + (r.hash.Length > 16 ? r.hash[..16] + "..." : r.hash));
                        sawLevel = true;
                        break;
                    case "random":
                        Need(p, 3);
                        r.seed = Int(p[1]);
                        r.draws = long.Parse(p[2], NumberStyles.None, CultureInfo.InvariantCulture);
                        if (r.draws > MaxDraws) throw Bad("cannot be a real recording: the random road went " + r.draws + " draws before the match, a recording starts within " + MaxDraws);
                        sawRandom = true;
                        break;
                    case "logic":
                        Need(p, 5);
                        r.speed = Flt(p[1]); r.gm = p[2] == "1"; r.gmTimeScale = Flt(p[3]); r.aidelayScale = Flt(p[4]);
                        sawLogic = true;
                        break;
                    case "start":
                        for (int i = 1; i < p.Length; i++) r.start.Add(Int(p[i]));
                        break;
                    case "s":
                        Need(p, 3);
                        float f = Flt(p[1]);
                        int count = Int(p[2]);
                        if (f < 0 || !float.IsFinite(f) || count < 1) throw Bad("bad step run");
                        if (r.steps.Count + (long)count > MaxSteps) throw Bad("cannot be a real recording: more than " + MaxSteps + " steps, the longest match recorded");
                        for (int i = 0; i < count; i++) r.steps.Add(f);
                        break;
                    case "a":
                        Need(p, 6);
                        if (!Enum.TryParse<eReplayAct>(p[3], false, out var act) || !Enum.IsDefined(act)) throw Bad("unknown action " + p[3]);
                        r.actions.Add(new ZelReplayAction(Int(p[1]), Int(p[2]), act, Int(p[4]), Int(p[5])));
                        break;
                    case "end":
                        Need(p, 4);
                        r.win = p[1] == "1"; r.playTime = Flt(p[2]); endSteps = Int(p[3]);
                        sawEnd = true;
                        break;
                    case "final":
                        for (int i = 1; i < p.Length; i++)
                        {
                            var cc = p[i].Split(':');
                            if (cc.Length != 2) throw Bad("bad final count " + p[i]);
                            int camp = Int(cc[0]);
                            if (camp > 4) throw Bad("bad camp " + camp);
                            r.final.Add(((eCamp)camp, int.Parse(cc[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)));
                        }
                        sawFinal = true;
                        break;
                    default:
                        throw Bad("unknown line '" + p[0] + "'");
                }
            }
            catch (FormatException e) when (!e.Message.StartsWith("line ", StringComparison.Ordinal))
            {
                throw new FormatException("line " + n + ": " + e.Message);
            }
            catch (OverflowException)
            {
                throw new FormatException("line " + n + ": number out of range");
            }
        }
        if (!sawLevel || !sawRandom || !sawLogic || !sawEnd || !sawFinal) throw new FormatException("incomplete (a level, random, logic, end or final line is missing)");
        if (endSteps != r.steps.Count) throw new FormatException("has " + r.steps.Count + " steps, its end says " + endSteps);
        if (r.final.Count != r.start.Count || r.start.Count == 0) throw new FormatException("start and final counts do not fit");
        int last = 0;
        foreach (var a in r.actions)
        {
            if (a.Step < last || a.Step > r.steps.Count) throw new FormatException("action out of order at step " + a.Step);
            last = a.Step;
        }
        return r;
    }

    static void Need(string[] p, int n)
    {
        if (p.Length != n) throw Bad(p[0] + " takes " + (n - 1) + " values");
    }

    static FormatException Bad(string why) => new(why);

    static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    static float Flt(string s)
    {
        if (s.Length != 8 || !int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits)) throw Bad("bad number " + s);
        return BitConverter.Int32BitsToSingle(bits);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>One level's description, parsed from its JSON text; <c>Serialize</c> builds its match map.</summary>
public sealed class ZelMapDataJson
{
    public int mission;
    public int time;
    /// <summary>Least AI thinking delay, in 1/aidelayScale seconds.</summary>
    public int aidelay;
    /// <summary>Spread on top of aidelay for the longest delay, same unit.</summary>
    public int aidelay2;
    /// <summary>The level introduces the shop items.</summary>
    public bool item;
    /// <summary>One entry a building: camp, type, x, z (1/40 units), starting count, ceiling.</summary>
    public List<int[]> ball = new();
    /// <summary>One entry a wall piece: x, z (1/40 units).</summary>
    public List<int[]> wall = new();

    /// <summary>Why the text could not be read whole, or null.</summary>
    public string? error;

    /// <summary>Most buildings and wall pieces a level may hold.</summary>
    public const int MaxBuildings = 64, MaxWalls = 512;

    /// <summary>World units per level-file unit.</summary>
    public const float PosScale = 0.025f;

    /// <summary>Reads a level text as the game does: lenient about number forms, refusing what cannot be placed.</summary>
    public ZelMapDataJson(string? json) : this(json, false) { }

    /// <summary>Reads a level text as the game does; the error line names <paramref name="source"/> (its pack and level).</summary>
    public ZelMapDataJson(string? json, string source) : this(json, false, source) { }

    /// <summary>
    /// Reads a level text. Strict is the designer's check: ASCII only, known keys, integers only, entries of
    /// exactly six and two numbers. Either way a text that cannot be read whole gives an empty level with
    /// <see cref="error"/> set and one error line.
    /// </summary>
    public ZelMapDataJson(string? json, bool strict) : this(json, strict, null) { }

    ZelMapDataJson(string? json, bool strict, string? source)
    {
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            error = Read(json, strict);
            if (error != null && strict) Empty();
        }
        catch (Exception e)
        {
            // Whatever the text holds (a lone surrogate escape, a nesting too deep), the reader's contract holds.
            Empty();
            // A text's own damage may also show as an invalid operation (a lone surrogate escape read as text).
            if (e is not InvalidOperationException) ExceptionSink.NoteIfNoDataFault("reading a level text", e);
            error = e switch
            {
                JsonException => "not JSON: " + e.Message,
                FormatException => e.Message,
                _ => "level text unreadable: " + e.GetType().Name + ": " + e.Message,
            };
        }
        // The checker reports its own faults; the game logs why a level is refused.
        if (error != null && !strict) Log.Error(source == null ? error : source + ": " + error);
    }

    /// <summary>Reads a level text in the designer's strict form.</summary>
    public static ZelMapDataJson Strict(string text) => new(text, true);

    void Empty()
    {
        mission = time = aidelay = aidelay2 = 0;
        item = false;
        ball.Clear();
        wall.Clear();
    }

    /// <summary>Fills the fields; returns a fault that leaves the rest readable, or throws for one that does not.</summary>
    string? Read(string json, bool strict)
    {
        if (strict)
            for (int i = 0; i < json.Length; i++)
                if (json[i] > 127) throw new FormatException("not ASCII (character " + i + ")");
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        int shortBalls = 0, shortWalls = 0;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "mission": mission = Int(p.Value, p.Name, strict); break;
                case "time": time = Int(p.Value, p.Name, strict); break;
                case "aidelay": aidelay = Int(p.Value, p.Name, strict); break;
                case "aidelay2": aidelay2 = Int(p.Value, p.Name, strict); break;
                case "item": item = Int(p.Value, p.Name, strict) > 0; break;
                case "ball": ball.Clear(); shortBalls = ReadArrays(p.Value, p.Name, ball, 6, strict); break;
                case "wall": wall.Clear(); shortWalls = ReadArrays(p.Value, p.Name, wall, 2, strict); break;
                default: if (strict) throw new FormatException("unknown key \"" + p.Name + "\""); break;
            }
        }
        // A building or wall far outside the field cannot be framed or reached, and a crowd of them would take
        // the line table (every pair, ray cast against every collider) past any frame: the level is refused.
        string? far = ball.Count > MaxBuildings ? ball.Count + " buildings, more than " + MaxBuildings
            : wall.Count > MaxWalls ? wall.Count + " wall pieces, more than " + MaxWalls
            : Outside();
        if (far != null)
        {
            Empty();
            return far;
        }
        if (shortBalls + shortWalls > 0)
            return "level entries too short, skipped: ball " + shortBalls + ", wall " + shortWalls;
        return null;
    }

    /// <summary>The first building or wall outside the field, as a fault, or null.</summary>
    public string? Outside()
    {
        for (int i = 0; i < ball.Count; i++)
            if (!ZelField.Contains(ball[i][2], ball[i][3]))
                return "building " + i + ": (" + ball[i][2] + "," + ball[i][3] + ") is outside the field";
        for (int i = 0; i < wall.Count; i++)
            if (!ZelField.Contains(wall[i][0], wall[i][1]))
                return "wall " + i + ": (" + wall[i][0] + "," + wall[i][1] + ") is outside the field";
        return null;
    }

    static int Int(JsonElement v, string what, bool strict)
    {
        if (strict)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
            throw new FormatException(what + ": " + v.GetRawText() + " is not an integer");
        }
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetInt32(out int i) ? i : (int)Math.Clamp(Math.Truncate(v.GetDouble()), int.MinValue, int.MaxValue),
            JsonValueKind.True => 1,
            JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) => s,
            JsonValueKind.False or JsonValueKind.Null => 0,
            _ => throw new FormatException(what + ": not a number: " + v.GetRawText()),
        };
    }

    /// <summary>Reads a list of integer arrays. Lenient: entries shorter than size are left out and counted.</summary>
    static int ReadArrays(JsonElement list, string key, List<int[]> into, int size, bool strict)
    {
        if (list.ValueKind == JsonValueKind.Null && !strict) return 0;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"" + key + "\" is not a list");
        int skipped = 0, n = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Array) throw new FormatException(key + " " + n + " is not a list");
            int len = entry.GetArrayLength();
            if (strict && len != size) throw new FormatException(key + " " + n + " has " + len + " numbers, not " + size);
            var a = new int[len];
            int k = 0;
            foreach (var v in entry.EnumerateArray()) a[k++] = Int(v, key + " " + n, strict);
            n++;
            if (a.Length < size) { skipped++; continue; }
            into.Add(a);
        }
        return skipped;
    }

    /// <summary>The level as text in the shipped layout (one building a line), read back the same by either mode.</summary>
    public string ToJson() => Write(mission, time, aidelay, aidelay2, item ? 1 : 0, ball, wall);

    public static string Write(int mission, int time, int aidelay, int aidelay2, int item, IReadOnlyList<int[]> ball, IReadOnlyList<int[]> wall)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\"mission\":").Append(mission.ToString(inv)).Append(",\"time\":").Append(time.ToString(inv))
          .Append(",\"aidelay\":").Append(aidelay.ToString(inv)).Append(",\"aidelay2\":").Append(aidelay2.ToString(inv))
          .Append(",\"item\":").Append(item.ToString(inv)).Append(",\n\"ball\":[\n");
        for (int i = 0; i < ball.Count; i++)
            sb.Append('[').Append(string.Join(",", ball[i].Select(v => v.ToString(inv)))).Append(']').Append(i + 1 < ball.Count ? ",\n" : "\n");
        sb.Append("],\n\"wall\":[");
        sb.Append(string.Join(",", wall.Select(w => "[" + w[0].ToString(inv) + "," + w[1].ToString(inv) + "]")));
        sb.Append("]}\n");
        return sb.ToString();
    }

    /// <summary>A new empty description; the map is not read back.</summary>
    public static ZelMapDataJson Deserialize(ZelMapMgr mgr) => new(null);

    /// <summary>Builds the map of level id: the root object with its manager, the buildings and the walls.</summary>
    public ZelMapMgr Serialize(int id) => Serialize(id, DBStyle.Inst.aidelayScale);

    public ZelMapMgr Serialize(int id, float aidelayScale)
    {
        ZelTemplates.EnsureRegistered();
        var root = new SceneObject("map_" + id.ToString(CultureInfo.InvariantCulture));
        var mgr = root.AddComponent<ZelMapMgr>();
        mgr.builds = new List<ZelBuild>();
        mgr.json = this;

        var delay = new Vector2(aidelay, aidelay + aidelay2) / aidelayScale;
        foreach (var e in ball)
        {
            int camp = e[0];
            if (camp > 4)
            {
                Log.Error("camp>4:" + camp);
                continue;
            }
            int type = e[1], x = e[2], z = e[3], value = e[4], max = e[5];
            int bid = mgr.builds.Count;
            // Negative camps and types are in no shipped level; they read as the neutral camp and the plain type.
            if (camp < 0) camp = 0;
            string bname = ((eCamp)camp) + "_" + bid.ToString(CultureInfo.InvariantCulture);
            if (type > 4)
            {
                Log.Error(bname + ",type:" + type + ",camp:" + camp);
                type = 0;
            }
            if (type < 0) type = 0;
            var template = Resources.Load<SceneObject>("builds/" + (eType)type);
            if (template == null)
            {
                Log.Error("no assets:builds/" + (eType)type);
                continue;
            }
            var go = SceneObject.Instantiate(template, root.Transform);
            var b = go.GetComponent<ZelBuild>()!;
            b.camp = (eCamp)camp;
            b.type = (eType)type;
            b.id = bid;
            b.aiMakingTime = delay;
            b.Transform.Position = new Vector3(x * PosScale, 0, z * PosScale);
            b.startValue = camp == (int)eCamp.None ? (int)MathF.Floor(value / 3f) : value;
            b.mgr = mgr;
            b.MaxValue = max;
            go.Name = bname;
            mgr.builds.Add(b);
        }
        var wallTemplate = Resources.Load<SceneObject>("builds/wall");
        if (wallTemplate == null && wall.Count > 0) Log.Error("no assets:builds/wall");
        else
            foreach (var w in wall)
            {
                var go = SceneObject.Instantiate(wallTemplate!, root.Transform);
                go.Transform.Position = new Vector3(w[0] * PosScale, 0, w[1] * PosScale);
            }
        return mgr;
    }
}

using System.Globalization;
using System.Numerics;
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

    /// <summary>World units per level-file unit.</summary>
    public const float PosScale = 0.025f;

    public ZelMapDataJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            mission = Int(root, "mission");
            time = Int(root, "time");
            aidelay = Int(root, "aidelay");
            aidelay2 = Int(root, "aidelay2");
            item = Int(root, "item") > 0;
            int shortBalls = ReadArrays(root, "ball", ball, 6);
            int shortWalls = ReadArrays(root, "wall", wall, 2);
            if (shortBalls + shortWalls > 0)
                error = "level entries too short, skipped: ball " + shortBalls + ", wall " + shortWalls;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            mission = time = aidelay = aidelay2 = 0;
            item = false;
            ball.Clear();
            wall.Clear();
            error = "level text unreadable: " + e.Message;
        }
        if (error != null) Log.Error(error);
    }

    static int Int(JsonElement obj, string key) => obj.TryGetProperty(key, out var v) ? Int(v) : 0;

    static int Int(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.TryGetInt32(out int i) ? i : (int)Math.Clamp(Math.Truncate(v.GetDouble()), int.MinValue, int.MaxValue),
        JsonValueKind.True => 1,
        JsonValueKind.String when int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int s) => s,
        JsonValueKind.False or JsonValueKind.Null => 0,
        _ => throw new FormatException("not a number: " + v.GetRawText()),
    };

    /// <summary>Reads a list of integer arrays; entries shorter than min are left out and counted.</summary>
    static int ReadArrays(JsonElement obj, string key, List<int[]> into, int min)
    {
        if (!obj.TryGetProperty(key, out var list) || list.ValueKind == JsonValueKind.Null) return 0;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"" + key + "\" is not a list");
        int skipped = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Array) throw new FormatException("\"" + key + "\" entry is not a list");
            var a = new int[entry.GetArrayLength()];
            int k = 0;
            foreach (var v in entry.EnumerateArray()) a[k++] = Int(v);
            if (a.Length < min) { skipped++; continue; }
            into.Add(a);
        }
        return skipped;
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

using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// One level pack: the texts of its levels (a length index and the concatenated level JSON), the parsed
/// level cache, and the player's progress in the pack, kept in the preferences store under the pack's name.
/// </summary>
public sealed class ZelMapDataStyle
{
    /// <summary>The pack's own name; prefixes its preference keys, so it must never change between versions.</summary>
    public string name = "";
    public eMapType type;
    /// <summary>Resource paths of the two pack resources, used by <see cref="Init"/> when no asset is set.</summary>
    public string indexRes = "";
    public string dataRes = "";
    /// <summary>Seconds per star step.</summary>
    public int starTimeInterval = 20;

    /// <summary>Byte length of every level text, comma separated.</summary>
    [JsonIgnore] public TextAsset? indexTxt;
    /// <summary>The level texts, concatenated.</summary>
    [JsonIgnore] public TextAsset? dataTxt;
    [JsonIgnore] public int maxIndex;

    int _curIndex;
    int _curMaxIndex = -1;

    [JsonIgnore] public List<int> mapIndexs = new();
    [JsonIgnore] public List<int> mapLengths = new();
    BinaryReader? mapReader;
    MemoryStream? LvMemory;
    BinaryReader? LvReader;
    // Moves whenever the record of times is read or written: what is worked out from the times is kept until then.
    int recordVersion;
    (int Version, int Last, bool Value) allPassedKept = (-1, 0, false);
    (int Version, int Last, int Max, int Interval, int Value) nextKept = (-1, 0, 0, 0, 0);
    readonly Dictionary<int, ZelMapDataJson> mapsDic = new();

    /// <summary>Resource folder of the packed level resources (data/levels/).</summary>
    public const string ResourceFolder = "levels/";

    /// <summary>The name of the pack of a map type (also its file name under data/levels/).</summary>
    public static string PackName(eMapType t) => t switch
    {
        eMapType.extral => "extral",
        eMapType.instant => "instant",
        eMapType.mini => "mini",
        _ => "normal",
    };

    /// <summary>The shipped pack of a map type over "levels/&lt;name&gt;.index" and "levels/&lt;name&gt;.data".</summary>
    public static ZelMapDataStyle Create(eMapType t)
    {
        string n = PackName(t);
        return new ZelMapDataStyle { name = n, type = t, indexRes = ResourceFolder + n + ".index", dataRes = ResourceFolder + n + ".data" };
    }

    /// <summary>A pack over texts given in code (tools and tests).</summary>
    public static ZelMapDataStyle FromTexts(string name, eMapType t, string index, byte[] data) => new()
    {
        name = name,
        type = t,
        indexTxt = new TextAsset(Encoding.ASCII.GetBytes(index)),
        dataTxt = new TextAsset(data),
    };

    /// <summary>A pack over a list of level texts (tools and tests).</summary>
    public static ZelMapDataStyle FromLevels(string name, eMapType t, IReadOnlyList<string> levels)
    {
        var (index, data) = Pack(levels);
        return FromTexts(name, t, index, data);
    }

    /// <summary>The two pack resources of a list of level texts: the length index and the concatenated bytes.</summary>
    public static (string Index, byte[] Data) Pack(IReadOnlyList<string> levels)
    {
        var data = new MemoryStream();
        var lengths = new List<string>();
        foreach (var l in levels)
        {
            var b = Encoding.ASCII.GetBytes(l);
            data.Write(b);
            lengths.Add(b.Length.ToString(CultureInfo.InvariantCulture));
        }
        return (string.Join(",", lengths), data.ToArray());
    }

    string KeyMax => name + "_curMaxIndex";
    string KeyData => name + "_LEVEL_DATA";
    string KeyPass(int i) => name + "_Pass_" + i.ToString(CultureInfo.InvariantCulture);

    [JsonIgnore]
    public int curIndex
    {
        get => _curIndex;
        set => _curIndex = value;
    }

    [JsonIgnore]
    public int curMaxIndex
    {
        get
        {
            if (_curMaxIndex < 0) _curMaxIndex = PlayerPrefs.GetInt(KeyMax, 0);
            return _curMaxIndex;
        }
        set
        {
            _curMaxIndex = value;
            PlayerPrefs.SetInt(KeyMax, value);
        }
    }

    [JsonIgnore]
    public bool isPassLevel
    {
        get => PlayerPrefs.GetInt(KeyPass(curIndex), 0) == 1;
        set => PlayerPrefs.SetInt(KeyPass(curIndex), value ? 1 : 0);
    }

    /// <summary>Number of levels in the pack.</summary>
    [JsonIgnore] public int Count => mapLengths.Count;

    /// <summary>Number of bytes of the progress record buffer.</summary>
    [JsonIgnore] public int RecordLength => LvMemory == null ? 0 : (int)LvMemory.Length;

    /// <summary>Reads both resources and the stored progress.</summary>
    public void Init()
    {
        if (indexTxt == null && indexRes.Length > 0) indexTxt = Resources.Load<TextAsset>(indexRes);
        if (dataTxt == null && dataRes.Length > 0) dataTxt = Resources.Load<TextAsset>(dataRes);
        if (indexTxt == null || dataTxt == null)
            Log.Error("level pack " + name + ": resources missing (" + indexRes + ", " + dataRes + ")");

        _curMaxIndex = -1;
        curIndex = curMaxIndex;

        mapIndexs.Clear();
        mapLengths.Clear();
        mapsDic.Clear();
        string index = indexTxt == null ? "" : Encoding.ASCII.GetString(indexTxt.Bytes);
        long sum = 0;
        if (index.Length > 0)
        {
            foreach (var piece in index.Split(','))
            {
                if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int len) || sum + len > int.MaxValue)
                {
                    // A broken index keeps the levels read so far rather than none.
                    Log.Error("level pack " + name + ": bad index entry '" + piece + "' after " + mapLengths.Count + " levels");
                    break;
                }
                mapIndexs.Add((int)sum);
                mapLengths.Add(len);
                sum += len;
            }
        }
        maxIndex = mapLengths.Count - 1;
        var data = dataTxt?.Bytes ?? Array.Empty<byte>();
        if (sum > data.Length)
            Log.Error("level pack " + name + ": index covers " + sum + " bytes, data holds " + data.Length);
        mapReader = new BinaryReader(new MemoryStream(data, false));

        byte[] buffer;
        string stored = PlayerPrefs.GetString(KeyData, "");
        if (string.IsNullOrEmpty(stored)) buffer = new byte[maxIndex * 2 + 2];
        else
        {
            try { buffer = Convert.FromBase64String(stored); }
            catch (FormatException)
            {
                // The next win writes a fresh record over it: the unreadable text is kept under a key of its own first.
                string aside = KeyData + "_broken_";
                for (int n = 1; PlayerPrefs.HasKey(aside) && PlayerPrefs.GetString(aside, "") != stored; n++)
                    aside = KeyData + "_broken_" + n.ToString(CultureInfo.InvariantCulture);
                if (!PlayerPrefs.HasKey(aside)) PlayerNotice.Post("The times of the " + name + " levels start afresh; the damaged ones are kept.");
                PlayerPrefs.SetString(aside, stored);
                Log.Error("level pack " + name + ": stored level data unreadable, kept as " + aside + "; starting empty");
                buffer = new byte[maxIndex * 2 + 2];
            }
        }
        // A record stored while the pack had fewer levels (or cut short) grows to the pack: the times it holds
        // stay where they are, and wins of the levels beyond it are kept too.
        if (buffer.Length < maxIndex * 2 + 2) Array.Resize(ref buffer, maxIndex * 2 + 2);
        LvMemory = new MemoryStream(buffer, true);
        LvReader = new BinaryReader(LvMemory);
        recordVersion++;
    }

    /// <summary>The parsed description of level id (cached). A level the pack cannot give reads as empty with its error set.</summary>
    /// <summary>The text of level id as the pack holds it, or null when the pack cannot give it.</summary>
    public string? LevelText(int id)
    {
        if (mapReader == null || id < 0 || id >= mapLengths.Count) return null;
        int offset = mapIndexs[id], length = mapLengths[id];
        if ((long)offset + length > mapReader.BaseStream.Length) return null;
        long at = mapReader.BaseStream.Position;
        mapReader.BaseStream.Seek(offset, SeekOrigin.Begin);
        var bytes = mapReader.ReadBytes(length);
        mapReader.BaseStream.Position = at;
        return Encoding.ASCII.GetString(bytes);
    }

    public ZelMapDataJson LoadMapData(int id)
    {
        if (mapsDic.TryGetValue(id, out var cached)) return cached;
        if (mapReader == null || id < 0 || id >= mapLengths.Count)
            return Broken("level pack " + name + ": no level " + id + " (0.." + maxIndex + ")");
        int offset = mapIndexs[id], length = mapLengths[id];
        if ((long)offset + length > mapReader.BaseStream.Length)
            return Broken("level pack " + name + ": level " + id + " lies beyond the data (" + offset + "+" + length + " > " + mapReader.BaseStream.Length + ")");
        // An empty text reads as an empty level without a word; in a pack it is damage.
        if (length == 0) return Broken("level pack " + name + ": level " + id + " is empty (its length in the index is 0)");
        mapReader.BaseStream.Seek(offset, SeekOrigin.Begin);
        var bytes = mapReader.ReadBytes(length);
        string text = Encoding.ASCII.GetString(bytes);
        Log.Info("[" + name + "," + id + ":" + offset + "_" + length + "]" + text);
        var json = new ZelMapDataJson(text, "level pack " + name + ": level " + id);
        mapsDic[id] = json;
        return json;
    }

    static ZelMapDataJson Broken(string why)
    {
        Log.Error(why);
        return new ZelMapDataJson(null) { error = why };
    }

    /// <summary>Builds the map of level id.</summary>
    public ZelMapMgr LoadLv(int id) => LoadMapData(id).Serialize(id);

    /// <summary>Recorded finishing time of a level in whole seconds; 0 for never won or outside the record.</summary>
    public int GetTime(int id)
    {
        int p = unchecked(2 * id);
        // Both bytes must lie in the buffer (a stored buffer may have an odd length).
        if (LvReader == null || LvMemory == null || p < 0 || p + 2 > LvMemory.Length) return 0;
        LvMemory.Seek(p, SeekOrigin.Begin);
        return LvReader.ReadUInt16();
    }

    /// <summary>Every level of the pack has been won.</summary>
    [JsonIgnore]
    public bool AllPassed
    {
        get
        {
            // Asked every frame by the map: every level is read again only when a time was written.
            if (allPassedKept.Version == recordVersion && allPassedKept.Last == maxIndex) return allPassedKept.Value;
            bool all = maxIndex >= 0 && Count > 0;
            for (int i = 0; all && i <= maxIndex; i++)
                if (GetTime(i) == 0) all = false;
            allPassedKept = (recordVersion, maxIndex, all);
            return all;
        }
    }

    /// <summary>
    /// The level Play starts and the pin marks: the furthest level opened; once every level is won, the first
    /// one short of five stars (the furthest again when none is), so a finished pack still leads somewhere.
    /// </summary>
    [JsonIgnore]
    public int NextToPlay
    {
        get
        {
            int max = curMaxIndex;
            if (max < maxIndex || !AllPassed) return max;
            if (nextKept.Version == recordVersion && nextKept.Last == maxIndex && nextKept.Max == max && nextKept.Interval == starTimeInterval)
                return nextKept.Value;
            int next = max;
            for (int i = 0; i <= maxIndex; i++)
                if (GetStarNum(GetTime(i)) < 10) { next = i; break; }
            nextKept = (recordVersion, maxIndex, max, starTimeInterval, next);
            return next;
        }
    }

    /// <summary>Half stars of every level's best time, added up.</summary>
    [JsonIgnore]
    public int StarsWon
    {
        get
        {
            int n = 0;
            for (int i = 0; i <= maxIndex; i++) n += GetLvData(i).star;
            return n;
        }
    }

    /// <summary>Half stars for a finishing time.</summary>
    public int GetStarNum(float t) => (int)MathF.Max(2f, 10f - MathF.Floor(t / starTimeInterval));

    public DBLevelData GetLvData(int idx)
    {
        int time = GetTime(idx);
        return new DBLevelData(idx, (int)type, time, time != 0 ? GetStarNum(time) : 0);
    }

    /// <summary>Records a won match of level curIndex that took t seconds, when it beats the stored time.</summary>
    public void Win(float t)
    {
        int i = curIndex;
        if (i == curMaxIndex && i < maxIndex)
        {
            curIndex = i + 1;
            curMaxIndex = curMaxIndex + 1;
        }
        var old = GetLvData(i);
        if (old.time != 0 && old.star == 10) return;

        if (LvMemory == null || i < 0 || 2L * i + 2 > LvMemory.Length)
        {
            Log.Error("BinaryWriter len < pos:" + RecordLength + "," + i + "," + t.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Whole seconds elapsed, never rounded up: 59.6 s earns the stars of 59 s on the map as on the result
        // screen. The record holds 16 bits; longer times are kept as the longest it can hold.
        int secs = float.IsNaN(t) ? 0 : (int)Math.Clamp(MathF.Floor(t), 0f, ushort.MaxValue);
        // The best time stays: a slower replay would take stars away from the map, and winning fast again
        // would then pay the high-rating bonus a second time.
        if (old.time != 0 && secs >= old.time) return;
        LvMemory.Seek(2 * i, SeekOrigin.Begin);
        LvMemory.WriteByte((byte)(secs & 0xff));
        LvMemory.WriteByte((byte)(secs >> 8));
        LvMemory.Flush();
        recordVersion++;
        PlayerPrefs.SetString(KeyData, Convert.ToBase64String(LvMemory.ToArray()));
    }

    public void Save() { }
}

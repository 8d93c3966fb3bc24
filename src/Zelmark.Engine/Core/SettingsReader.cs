using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelmark.Engine;

/// <summary>
/// Reads a settings file field by field, the way the engine's JSON settings are read (comments, trailing
/// commas and numbers in quotes allowed; fields the class does not know are skipped; a value of the wrong
/// kind is an error). The serializer's first use costs more than the whole rest of a start, and the files
/// read at start are small: each settings class names its own fields in a switch instead.
/// </summary>
public ref struct SettingsReader
{
    /// <summary>Reads the value of the field <paramref name="name"/> into <paramref name="target"/>; an unknown name calls <see cref="Skip"/>.</summary>
    public delegate void Field<T>(T target, string name, ref SettingsReader r);

    /// <summary>Reads one element of an array (the reader stands on it).</summary>
    public delegate void Element(ref SettingsReader r);

    Utf8JsonReader json;
    string path;
    /// <summary>Where a lenient read puts what it left out; null for a strict read.</summary>
    List<SettingsFault>? faults;

    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    SettingsReader(ReadOnlySpan<byte> utf8)
    {
        json = new Utf8JsonReader(utf8, Options);
        path = "$";
    }

    /// <summary>
    /// The object the text holds, made by <paramref name="create"/> and filled by <paramref name="field"/>;
    /// null for a text that is just <c>null</c>. Throws <see cref="JsonException"/> for anything else that
    /// is not an object of those fields.
    /// </summary>
    public static T? Read<T>(ReadOnlySpan<byte> utf8, Func<T> create, Field<T> field) where T : class
    {
        var r = new SettingsReader(utf8);
        if (!r.json.Read()) throw new JsonException("The input does not contain any JSON tokens. Path: $");
        var result = r.Object(create, field);
        // Nothing but comments may follow the value (the reader throws on a second value).
        if (r.json.Read()) throw r.Error("Unexpected data after the end of the value");
        return result;
    }

    public static T? Read<T>(string text, Func<T> create, Field<T> field) where T : class =>
        Read(Encoding.UTF8.GetBytes(text), create, field);

    /// <summary>
    /// As <see cref="Read{T}(string, Func{T}, Field{T})"/>, but keeps every value it can: a value of the wrong
    /// kind is left out (the field keeps its default) and a text cut short or garbled keeps the fields read
    /// before the damage; each is one line in <paramref name="faults"/>. Still throws for a text that holds no
    /// object at all.
    /// </summary>
    public static T? ReadLenient<T>(string text, Func<T> create, Field<T> field, List<SettingsFault> faults) where T : class
    {
        var r = new SettingsReader(Encoding.UTF8.GetBytes(text)) { faults = faults };
        if (!r.json.Read()) throw new JsonException("The input does not contain any JSON tokens. Path: $");
        if (r.json.TokenType != JsonTokenType.StartObject) return r.Object(create, field);
        var target = create();
        try
        {
            r.Properties(target, field);
            if (r.json.Read()) throw r.Error("Unexpected data after the end of the value");
        }
        catch (JsonException e)
        {
            // The reader's own errors name a line and a byte; the field it stood in says more.
            faults.Add(new(r.path, e is ValueMismatch || e.Path != null ? e.Message : "cut short or garbled at " + r.path + ": " + e.Message));
        }
        return target;
    }

    /// <summary>How many values a lenient read has left out so far (0 for a strict one): a reader sees whether a part went.</summary>
    public readonly int FaultCount => faults?.Count ?? 0;

    /// <summary>The value is JSON null.</summary>
    public readonly bool IsNull => json.TokenType == JsonTokenType.Null;

    /// <summary>An object made by <paramref name="create"/> with the fields the text gives (null for JSON null).</summary>
    public T? Object<T>(Func<T> create, Field<T> field) where T : class
    {
        if (IsNull) return null;
        if (json.TokenType != JsonTokenType.StartObject) throw Mismatch(typeof(T));
        var target = create();
        Properties(target, field);
        return target;
    }

    /// <summary>Calls <paramref name="field"/> for every property of the object the reader stands on.</summary>
    public void Properties<T>(T target, Field<T> field)
    {
        string outer = path;
        while (Next() != JsonTokenType.EndObject)
        {
            // A name that is no valid text (a lone surrogate escape) is a field nobody knows.
            string name;
            try { name = json.GetString()!; }
            catch (InvalidOperationException) { name = "\uFFFD"; }
            path = outer + "." + name;
            Next();
            var kept = faults;
            if (kept == null) { field(target, name, ref this); continue; }
            int depth = json.CurrentDepth;
            try { field(target, name, ref this); }
            catch (ValueMismatch e)
            {
                kept.Add(new(e.Path ?? path, e.Message));
                SkipRest(depth);
            }
        }
        path = outer;
    }

    /// <summary>After a value of the wrong kind: on to the end of the value that began at <paramref name="depth"/>.</summary>
    void SkipRest(int depth)
    {
        while (json.CurrentDepth > depth) Next();
        if (json.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) json.Skip();
    }

    /// <summary>
    /// Calls <paramref name="element"/> for every element of the array the reader stands on; false for JSON null.
    /// A lenient read leaves out an element of the wrong kind and keeps the others.
    /// </summary>
    public bool Elements(Type elementType, Element element)
    {
        if (IsNull) return false;
        if (json.TokenType != JsonTokenType.StartArray) throw Mismatch(elementType.MakeArrayType());
        string outer = path;
        for (int i = 0; Next() != JsonTokenType.EndArray; i++)
        {
            path = outer + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var kept = faults;
            if (kept == null) { element(ref this); continue; }
            // One element of the wrong kind is left out, not the whole array with it.
            int depth = json.CurrentDepth;
            try { element(ref this); }
            catch (ValueMismatch e)
            {
                kept.Add(new(e.Path ?? path, e.Message));
                SkipRest(depth);
            }
        }
        path = outer;
        return true;
    }

    /// <summary>A list of objects (null for JSON null; a null element stays null).</summary>
    public List<T>? List<T>(Func<T> create, Field<T> field) where T : class
    {
        var list = new List<T>();
        if (!Elements(typeof(T), (ref SettingsReader e) => list.Add(e.Object(create, field)!))) return null;
        return list;
    }

    public List<string>? StringList()
    {
        var list = new List<string>();
        if (!Elements(typeof(string), (ref SettingsReader e) => list.Add(e.String()!))) return null;
        return list;
    }

    /// <summary>
    /// A positional array of numbers (an element's index is what it stands for): one element of the wrong kind
    /// fails the whole array, even in a lenient read, rather than moving the later ones up a place.
    /// </summary>
    public int[]? IntArray()
    {
        if (IsNull) return null;
        if (json.TokenType != JsonTokenType.StartArray) throw Mismatch(typeof(int[]));
        var list = new List<int>();
        string outer = path;
        for (int i = 0; Next() != JsonTokenType.EndArray; i++)
        {
            path = outer + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            list.Add(Int());
        }
        path = outer;
        return list.ToArray();
    }

    public int Int()
    {
        if (json.TokenType == JsonTokenType.Number && json.TryGetInt32(out int n)) return n;
        if (json.TokenType == JsonTokenType.String && int.TryParse(json.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return n;
        throw Mismatch(typeof(int));
    }

    public long Long()
    {
        if (json.TokenType == JsonTokenType.Number && json.TryGetInt64(out long n)) return n;
        if (json.TokenType == JsonTokenType.String && long.TryParse(json.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return n;
        throw Mismatch(typeof(long));
    }

    public float Float()
    {
        if (json.TokenType == JsonTokenType.Number && json.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (json.TokenType == JsonTokenType.String && float.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) return f;
        throw Mismatch(typeof(float));
    }

    public bool Bool() => json.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(typeof(bool)),
    };

    /// <summary>A string, or null for JSON null.</summary>
    public string? String()
    {
        if (IsNull) return null;
        if (json.TokenType != JsonTokenType.String) throw Mismatch(typeof(string));
        try { return json.GetString(); }
        catch (InvalidOperationException) { throw Mismatch(typeof(string)); }
    }

    /// <summary>An enumeration stored as its number (any number, named or not): the caller casts it.</summary>
    public int EnumNumber(Type enumType)
    {
        if (json.TokenType == JsonTokenType.Number && json.TryGetInt32(out int n)) return n;
        throw Mismatch(enumType);
    }

    /// <summary>Skips the value the reader stands on (an unknown field).</summary>
    public void Skip() => json.Skip();

    JsonTokenType Next()
    {
        if (!json.Read()) throw Error("The settings end before their last value");
        return json.TokenType;
    }

    /// <summary>The error for a value that is not a <paramref name="type"/>, at the reader's place.</summary>
    public readonly JsonException Mismatch(Type type) =>
        new ValueMismatch("The JSON value could not be converted to " + type.FullName + ". Path: " + path + " | BytePosition: "
            + json.TokenStartIndex.ToString(CultureInfo.InvariantCulture) + ".", path, json.TokenStartIndex);

    /// <summary>A value of the wrong kind in a text that is otherwise sound: a lenient read leaves just that value out.</summary>
    sealed class ValueMismatch(string message, string path, long at) : JsonException(message, path, null, at);

    readonly JsonException Error(string what) =>
        new(what + ". Path: " + path + " | BytePosition: " + json.TokenStartIndex.ToString(CultureInfo.InvariantCulture) + ".", path, null, json.TokenStartIndex);
}

/// <summary>What a lenient settings read left out: where (a JSON path such as $.items[2].price) and why.</summary>
public readonly record struct SettingsFault(string Path, string Message)
{
    public override string ToString() => Message;
}

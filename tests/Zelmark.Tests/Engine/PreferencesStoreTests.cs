/*
 * Tests PreferencesStore against real files in the user folder of a TestEnv. The usual path is to
 * put a file in place, construct a store on it, which reads it at once, and then check the values,
 * the logged errors, the notice to the player and the files left in the folder. A second store
 * opened on the same path stands for the next run of the game. Damage has two outcomes: nothing
 * readable gives an empty store, while readable values are kept, and in both the file is moved
 * aside under a name with ".broken-" in it.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class PreferencesStoreTests
{
    static string PrefsPath(TestEnv env) => Path.Combine(env.UserDir, "prefs.json");

    /// <summary>
    /// Writes one value of each kind and saves, so the file exists and the returned store has
    /// nothing unsaved. AssertGood expects these same values, so the two must change together.
    /// </summary>
    static PreferencesStore WriteGood(string path)
    {
        var s = new PreferencesStore(path);
        s.SetInt("level", 7);
        s.SetFloat("volume", 0.25f);
        s.SetString("_DBData_", "abc==");
        s.Save();
        return s;
    }

    /// <summary>
    /// 0.25 has an exact binary form, so it comes back from text unchanged and can be compared
    /// without a tolerance.
    /// </summary>
    static void AssertGood(PreferencesStore s)
    {
        Assert.Equal(7, s.GetInt("level"));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        Assert.Equal("abc==", s.GetString("_DBData_"));
    }

    [Fact]
    public void Values_survive_a_restart_and_a_key_holds_one_kind_at_a_time()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        var s = WriteGood(path);
        // Save clears Dirty, the mark that there is something left to write.
        Assert.False(s.Dirty);
        var again = new PreferencesStore(path);
        AssertGood(again);
        Assert.Equal(-1, again.GetInt("missing", -1));

        // Storing a string under "level" removes the int 7 that was there, so GetInt falls back to
        // its default 0 instead of giving the old number.
        again.SetString("level", "seven");
        Assert.Equal(0, again.GetInt("level"));
        again.DeleteKey("volume");
        again.Save();
        // Opened from the file, so the change of kind and the deletion must have been saved and
        // not just held in memory.
        var third = new PreferencesStore(path);
        Assert.Equal("seven", third.GetString("level"));
        Assert.False(third.HasKey("volume"));
        Assert.Empty(env.Log.Errors);
    }

    /// <summary>
    /// The number is the first byte of each encoding's byte order mark (EF BB BF, FF FE and FE FF).
    /// The test uses it both to choose the encoding and to check what was written.
    /// </summary>
    public static TheoryData<string, int> Encodings => new()
    {
        { "utf-8 with a byte order mark", 0xEF },
        { "utf-16 little-endian (a Windows editor's Unicode)", 0xFF },
        { "utf-16 big-endian", 0xFE },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_file_saved_by_a_text_editor_with_a_byte_order_mark_reads_whole(string kind, int firstByte)
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        WriteGood(path);
        // The last argument of each constructor asks for the mark; for UnicodeEncoding the first
        // one chooses big-endian.
        System.Text.Encoding enc = firstByte switch
        {
            0xFF => new System.Text.UnicodeEncoding(false, true),
            0xFE => new System.Text.UnicodeEncoding(true, true),
            _ => new System.Text.UTF8Encoding(true),
        };
        File.WriteAllText(path, File.ReadAllText(path), enc);
        // Makes sure the file really begins with the mark; without it the test would pass on a
        // plain file and show nothing.
        Assert.Equal(firstByte, File.ReadAllBytes(path)[0]);
        AssertGood(new PreferencesStore(path));
        Assert.True(!env.Log.Errors.Any(), kind + ": " + string.Join("\n", env.Log.Errors));
        Assert.Null(PlayerNotice.Detail);
    }

    [Fact]
    public void Save_writes_a_temporary_file_and_renames_it_leaving_no_temporary_behind()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        WriteGood(path);
        Assert.False(File.Exists(path + ".tmp"));
        // The wide pattern also catches a leftover under another name than ".tmp", as long as it
        // begins with "prefs".
        Assert.Single(Directory.GetFiles(env.UserDir, "prefs*"));
    }

    [Fact]
    public void A_write_killed_midway_leaves_the_old_file_and_the_stale_temporary_is_ignored_then_replaced()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        WriteGood(path);
        // What a process killed while writing leaves: half a temporary file beside the intact store.
        File.WriteAllText(path + ".tmp", "{\"ints\": {\"level\": 99");
        // The half file says level 99 and the intact one 7, so finding 7 shows that the temporary
        // was not read.
        var s = new PreferencesStore(path);
        AssertGood(s);
        Assert.Empty(env.Log.Errors);
        s.SetInt("level", 8);
        s.Save();
        // The leftover does not block the next save: it is overwritten and then renamed into
        // place.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(8, new PreferencesStore(path).GetInt("level"));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_and_says_so()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        WriteGood(path);
        var before = File.ReadAllBytes(path);
        Directory.CreateDirectory(path + ".tmp"); // the temporary cannot be written
        var s = new PreferencesStore(path);
        // Saving goes through PlayerPrefs here because it turns a failed save into a log line,
        // where the store's own Save throws.
        PlayerPrefs.Use(s);
        PlayerPrefs.SetInt("level", 1);
        PlayerPrefs.Save();
        // Compared byte by byte: a failed save may not touch the old file at all.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Single(env.Log.Errors, e => e.StartsWith("preferences not saved: "));
        // Still dirty, so a later save tries again and level 1 is not forgotten.
        Assert.True(s.Dirty);
    }

    /// <summary>
    /// None of these has a single value the store can use: some are no JSON, some have the wrong
    /// shape or kind of value, and the last is sound JSON with none of the store's sections. An
    /// empty file counts as broken too, not as a fresh start.
    /// </summary>
    public static TheoryData<string, string> Corrupt => new()
    {
        { "garbage", "\u0001\u0002 not json at all" },
        { "empty", "" },
        { "cut short before any value", "{\"ints\": {\"lev" },
        { "array", "[1, 2, 3]" },
        { "section not an object", "{\"ints\": [7]}" },
        { "string where an int belongs", "{\"ints\": {\"level\": \"seven\"}}" },
        { "fraction where an int belongs", "{\"ints\": {\"level\": 7.5}}" },
        { "number where a string belongs", "{\"strings\": {\"_DBData_\": 5}}" },
        { "null value", "{\"floats\": {\"volume\": null}}" },
        { "another program's file", "{\"window\": {\"w\": 800}, \"recent\": [1, 2]}" },
    };

    /// <summary>
    /// Each case must do four things: leave the store empty, free the original path, keep the
    /// content unchanged under a new name, and report it once to the log and to the player.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corrupt))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty_with_one_error(string kind, string content)
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        File.WriteAllText(path, content);
        var s = new PreferencesStore(path);
        Assert.False(s.HasKey("level"), kind);
        Assert.False(s.HasKey("_DBData_"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(env.UserDir, "prefs.json.broken-*"));
        Assert.Matches(@"prefs\.json\.broken-\d{14}$", aside);
        // The content is moved as it was, neither repaired nor rewritten, so it can still be
        // examined or rescued by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(env.Log.Errors);
        Assert.StartsWith("preferences unreadable (", error);
        Assert.Contains(aside, error);
        // The reason is put into the message, and the message must still fit on one line of the
        // log.
        Assert.DoesNotContain('\n', error);
        // This wording belongs to a store that starts empty; when values were rescued the player
        // gets a different sentence.
        Assert.Equal("The game starts afresh; the damaged file is kept beside it.", PlayerNotice.Detail);

        // The game runs on: the next save writes a good file.
        s.SetInt("level", 2);
        // The path was freed by the move, so this save creates a new file there.
        s.Save();
        Assert.Equal(2, new PreferencesStore(path).GetInt("level"));
    }

    [Fact]
    public void A_file_too_large_to_be_a_store_is_moved_aside_whole_without_being_read()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        // A sound beginning and gigabytes of nothing after it (sparse: no disk is spent on them).
        using (var f = new FileStream(path, FileMode.Create))
        {
            // A complete and valid store, so nothing but the size can be the reason for refusing
            // the file.
            f.Write("{\"ints\": {\"level\": 3}}"u8);
            // 3L << 30 is 3 × 1,073,741,824 = 3,221,225,472 bytes, the number the error below must
            // name. The L matters: the same shift on an int would overflow to a negative length.
            f.SetLength(3L << 30);
        }
        var s = new PreferencesStore(path);
        // Level 3 stands at the very start, so any attempt to rescue values would have found it.
        // Its absence shows that the size was judged first.
        Assert.False(s.HasKey("level"));
        var aside = Assert.Single(Directory.GetFiles(env.UserDir, "prefs.json.broken-*"));
        // The full length is still there, so the file was moved rather than cut.
        Assert.Equal(3L << 30, new FileInfo(aside).Length);
        var error = Assert.Single(env.Log.Errors);
        Assert.StartsWith("preferences unreadable (" + path + " is 3221225472 bytes, too large for its kind (at most " + PreferencesStore.MaxFile + ")); kept as " + aside, error);
        File.Delete(aside);
    }

    // A damaged file keeps every value that can still be read; the file itself is kept aside as it was.
    public static TheoryData<string, string, string[]> Damaged => new()
    {
        { "cut short in a text", "{\"ints\": {\"level\": 7, \"max\": 3}, \"strings\": {\"id\": \"d\", \"_DBData_\": \"ab", new[] { "int level=7", "int max=3", "string id=d" } },
        { "garbled after good values", "{\"ints\": {\"level\": 7}, \"strings\": {\u0001\u0002", new[] { "int level=7" } },
        { "a value of the wrong kind", "{\"ints\": {\"level\": \"seven\", \"max\": 3}, \"strings\": {\"_DBData_\": \"abc==\"}}", new[] { "int max=3", "string _DBData_=abc==" } },
        { "a section that is no object", "{\"ints\": [7], \"floats\": {\"volume\": 0.25}, \"strings\": {\"_DBData_\": \"abc==\"}}", new[] { "float volume=0.25", "string _DBData_=abc==" } },
        { "a text with a lone surrogate", "{\"strings\": {\"id\": \"\\ud800x\", \"_DBData_\": \"abc==\"}, \"ints\": {\"level\": 7}}", new[] { "int level=7", "string _DBData_=abc==" } },
        { "a key with a lone surrogate", "{\"strings\": {\"\\udc00\": \"x\", \"_DBData_\": \"abc==\"}, \"ints\": {\"level\": 7}}", new[] { "int level=7", "string _DBData_=abc==" } },
    };

    /// <summary>Every value of the store as "kind key=value", sorted.</summary>
    static string[] Values(PreferencesStore s) => new[] { "level", "max", "id", "volume", "_DBData_" }.Where(s.HasKey)
        .Select(k => s.GetString(k, "\0") is var t && t != "\0" ? "string " + k + "=" + t
            : s.GetInt(k, int.MinValue) is var i && i != int.MinValue ? "int " + k + "=" + i
            : "float " + k + "=" + s.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Reading goes on past a bad value or section where the JSON itself holds, and stops where it
    /// breaks. In the case cut short in a text, level, max and id were complete and are kept, while
    /// the unfinished _DBData_ is dropped rather than stored as "ab".
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_the_values_it_can_still_read(string kind, string content, string[] kept)
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        File.WriteAllText(path, content);
        var s = new PreferencesStore(path);
        // Both sides are sorted the same way, so the order in the table does not matter.
        // SequenceEqual also fails on an extra value, so nothing half-read may slip in.
        Assert.True(kept.Order(StringComparer.Ordinal).SequenceEqual(Values(s)), kind + ": " + string.Join(", ", Values(s)));
        var aside = Assert.Single(Directory.GetFiles(env.UserDir, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(env.Log.Errors);
        Assert.StartsWith("preferences unreadable (", error);
        // The count is that of the values kept, 3 for the file cut short in a text, so the log
        // tells how much survived.
        Assert.EndsWith("going on with the " + kept.Length + " entries read before the damage", error);
        Assert.Equal("What could be read is kept, and so is the damaged file.", PlayerNotice.Detail);
        // The file was moved aside, so what was kept must be written at quit even when nothing else changes.
        Assert.True(s.Dirty, kind + ": the kept values would not be written at quit");
        // The next save writes what was kept, and it reads back cleanly.
        s.Save();
        // Compares the rescued store with one read from the new file; the single error after it
        // shows that this second reading found nothing wrong.
        Assert.Equal(Values(s), Values(new PreferencesStore(path)));
        Assert.Single(env.Log.Errors);
    }

    [Fact]
    public void Sections_the_store_does_not_know_are_written_back_as_they_were()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        // "version" and "doubles" are unknown to the store, one a bare number and the other an
        // object with nested values and a null. Known sections stand beside them, so this is not
        // taken for another program's file.
        File.WriteAllText(path, "{\"ints\": {\"level\": 7}, \"version\": 3, \"doubles\": {\"x\": 0.1, \"list\": [1, {\"a\": null}]}, \"strings\": {}}");
        var s = new PreferencesStore(path);
        Assert.Equal(7, s.GetInt("level"));
        // A change to a known section, so that the save writes new content and has to carry the
        // unknown parts along.
        s.SetInt("max", 2);
        s.Save();
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
        {
            var root = doc.RootElement;
            Assert.Equal(3, root.GetProperty("version").GetInt32());
            // Serialized again without spaces, so the comparison does not depend on how the saved
            // file is laid out; the values and their order must match.
            Assert.Equal("{\"x\":0.1,\"list\":[1,{\"a\":null}]}", System.Text.Json.JsonSerializer.Serialize(root.GetProperty("doubles")));
            Assert.Equal(2, root.GetProperty("ints").GetProperty("max").GetInt32());
        }
        Assert.Equal(2, new PreferencesStore(path).GetInt("max"));
        Assert.Empty(env.Log.Errors);
        Assert.Empty(Directory.GetFiles(env.UserDir, "prefs.json.broken-*"));
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        File.WriteAllText(path, "first");
        // Constructing the store is enough to read the file and move it aside, so the object
        // itself is not needed.
        _ = new PreferencesStore(path);
        // The path is free again after the first move. The second follows at once, and the name
        // chosen for it must still differ from the first.
        File.WriteAllText(path, "second");
        _ = new PreferencesStore(path);
        // Sorted by content because the file names come in no set order; finding both texts shows
        // that neither file replaced the other.
        var kept = Directory.GetFiles(env.UserDir, "prefs.json.broken-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }
}

using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>Values a save cannot write back are refused; a save that fails is retried, reported and leaves nothing behind.</summary>
public class PreferencesSavingTests
{
    static string PrefsPath(TestEnv env) => Path.Combine(env.UserDir, "prefs.json");

    /// <summary>A float in the file as written by hand or by another program, and what the store keeps of it.</summary>
    public static TheoryData<string, float?> Floats => new()
    {
        { "5e38", null },            // beyond the float range: read as infinity, it made every later save fail
        { "-5e38", null },
        { "1e400", null },           // beyond even a double
        { "3.4028235e38", float.MaxValue },
        { "1e-50", 0f },             // too small becomes 0, which is fine to write
        { "0.25", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_that_cannot_be_written_back_is_dropped_with_a_line_and_the_rest_is_kept_and_saved(string literal, float? kept)
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        File.WriteAllText(path, "{\"ints\":{\"level\":36},\"floats\":{\"volume\":" + literal + "},\"strings\":{\"_DBData_\":\"gold174\"}}");
        var s = new PreferencesStore(path);
        Assert.Equal(36, s.GetInt("level"));
        Assert.Equal("gold174", s.GetString("_DBData_"));
        Assert.Equal(kept != null, s.HasKey("volume"));
        if (kept is float v) { Assert.Equal(v, s.GetFloat("volume")); Assert.Empty(env.Log.Errors); }
        else Assert.Equal("preferences: volume dropped: " + literal + " is out of range for a float", Assert.Single(env.Log.Errors));
        Assert.True(File.Exists(path), "the file is not moved aside for one bad value");

        s.SetInt("level", 37);
        PlayerPrefs.Use(s);
        Assert.True(PlayerPrefs.Save());
        Assert.False(File.Exists(path + ".tmp"));
        var again = new PreferencesStore(path);
        Assert.Equal(37, again.GetInt("level"));
        Assert.Equal("gold174", again.GetString("_DBData_"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Setting_a_float_that_cannot_be_written_is_refused_and_saving_goes_on(float bad)
    {
        using var env = new TestEnv();
        var s = new PreferencesStore(PrefsPath(env));
        PlayerPrefs.Use(s);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetFloat("volume", bad);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        Assert.Single(env.Log.Errors, e => e.StartsWith("preferences: volume not set: "));
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(0.5f, new PreferencesStore(PrefsPath(env)).GetFloat("volume"));
    }

    [Fact]
    public void A_failing_save_is_retried_later_told_after_three_failures_and_recovers_when_the_disk_does()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        var s = new PreferencesStore(path);
        PlayerPrefs.Use(s);
        var told = new List<string>();
        int recovered = 0;
        void OnFailed(string why) => told.Add(why);
        void OnRecovered() => recovered++;
        PlayerPrefs.SaveFailed += OnFailed;
        PlayerPrefs.SaveRecovered += OnRecovered;
        try
        {
            Directory.CreateDirectory(path + ".tmp"); // the temporary cannot be written: every save fails
            PlayerPrefs.SetInt("level", 36);
            Assert.False(PlayerPrefs.Save());
            Assert.Equal(1, PlayerPrefs.FailedSaves);
            Assert.False(PlayerPrefs.SaveFailing);

            // Retried by the host after 1 s, then 2 s: the third failure tells the game, once.
            env.Host.Step(50);
            Assert.Equal(1, PlayerPrefs.FailedSaves);
            env.Host.Step(20);
            Assert.Equal(2, PlayerPrefs.FailedSaves);
            Assert.Empty(told);
            env.Host.Step(125);
            Assert.Equal(3, PlayerPrefs.FailedSaves);
            Assert.True(PlayerPrefs.SaveFailing);
            Assert.Equal(PlayerPrefs.SaveProblem, Assert.Single(told));
            env.Host.Step(60 * 20);
            Assert.True(PlayerPrefs.FailedSaves > 4, "still retried: " + PlayerPrefs.FailedSaves);
            Assert.Single(told);
            // Every failure is in the log; nothing is silent.
            Assert.Equal(PlayerPrefs.FailedSaves, env.Log.Errors.Count(e => e.StartsWith("preferences not saved: ")));
            Assert.False(File.Exists(path));

            Directory.Delete(path + ".tmp"); // the disk is back
            env.Host.Step(60 * 31);
            Assert.Equal(1, recovered);
            Assert.False(PlayerPrefs.SaveFailing);
            Assert.Equal(0, PlayerPrefs.FailedSaves);
            Assert.Null(PlayerPrefs.SaveProblem);
            Assert.Equal(36, new PreferencesStore(path).GetInt("level"));
            Assert.Contains("preferences saved again after", env.Log.Lines.Last());
        }
        finally
        {
            PlayerPrefs.SaveFailed -= OnFailed;
            PlayerPrefs.SaveRecovered -= OnRecovered;
        }
    }

    [Fact]
    public void A_save_that_fails_at_the_rename_leaves_no_temporary_file_and_the_old_file_intact()
    {
        using var env = new TestEnv();
        var path = PrefsPath(env);
        // The store's file is a folder with something in it: the temporary is written, the rename fails.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep"), "x");
        var s = new PreferencesStore(Path.Combine(env.UserDir, "prefs.json"));
        s.SetInt("level", 1);
        Assert.ThrowsAny<IOException>(() => s.Save());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(s.Dirty);
        Assert.Equal("x", File.ReadAllText(Path.Combine(path, "keep")));
    }
}

/// <summary>What the end of a run writes of the preferences.</summary>
public class PreferencesAtExitTests
{
    [Fact]
    public void The_end_of_a_run_writes_changed_preferences_and_leaves_unchanged_ones_alone()
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "prefs.json");
        PlayerPrefs.Use(new PreferencesStore(path));
        PlayerPrefs.SetInt("level", 3);
        Application.RunQuitting();
        Assert.Equal(3, new PreferencesStore(path).GetInt("level"));

        // Written by another hand since: a run that changed nothing keeps it as it is.
        File.WriteAllText(path, "{\"ints\":{\"level\":9}}");
        Application.RunQuitting();
        Assert.Equal("{\"ints\":{\"level\":9}}", File.ReadAllText(path));

        PlayerPrefs.SetInt("level", 4);
        Application.RunQuitting();
        Assert.Equal(4, new PreferencesStore(path).GetInt("level"));
    }
}

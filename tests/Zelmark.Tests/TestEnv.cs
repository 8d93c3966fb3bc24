using Zelmark.Engine;

namespace Zelmark.Tests;

/// <summary>
/// A fresh process state for one test: every process-wide static back to a fresh start (GameStatics), an
/// empty world on a headless host, a temporary user data folder with its own preferences store, the game's
/// own data folder, a quiet log, a seeded random source and no GM switch. At its end every replay the
/// matches kept in the user folder must verify (see <see cref="KeptReplays"/>).
/// </summary>
public sealed class TestEnv : IDisposable
{
    public HeadlessHost Host { get; }
    public string UserDir { get; }
    public LogCapture Log { get; }

    public TestEnv(float frameTime = 1f / 60f, int seed = 1)
    {
        ProcessGate.AssertHeld("a test environment");
        global::Zelmark.Engine.Log.ToConsole = false;
        UserDir = Directory.CreateTempSubdirectory("zelmark-test-").FullName;
        AppPaths.UserData = UserDir;
        // A test may point the data folder elsewhere; the next one starts on the game's own.
        AppPaths.UseDefaultDataRoot();
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        Rand.Seed(seed);
        Zelmark.Game.Shell.GameOptions.IsGM = false;
        Zelmark.Game.GameStatics.Reset();
        Host = new HeadlessHost(frameTime, fresh: false);
        Log = global::Zelmark.Engine.Log.Capture();
    }

    bool unrecordable;

    /// <summary>
    /// The test moves its match by other means than a player's actions (camps or counts set, the harness's
    /// rules called on the player's buildings, a level made in memory): what the recorder kept of it cannot
    /// come to the same end, so its replays are not checked.
    /// </summary>
    public void MovesTheMatchByItself() => unrecordable = true;

    public void Dispose()
    {
        Log.Dispose();
        // A test that pointed the data folder at its own leaves none behind for tests without an environment.
        AppPaths.UseDefaultDataRoot();
        List<string> bad = new();
        try
        {
            if (!unrecordable) bad = KeptReplays.VerifyHere(UserDir);
        }
        finally
        {
            try { Directory.Delete(UserDir, true); } catch (IOException) { }
            // Nor does a test that runs without an environment of its own meet the data folder this one set.
            AppPaths.UseDefaultDataRoot();
        }
        if (!KeptReplays.Checked)
        {
            KeptReplays.Pend(bad);
            return;
        }
        // Disposed with its test class, after the test's own checks: its faults fail this test here.
        var caught = ExceptionSink.Take();
        if (caught.Count > 0) throw new CaughtExceptionsException(caught);
        if (bad.Count > 0) throw new Xunit.Sdk.XunitException(KeptReplays.Describe(bad));
    }
}

using Zelmark.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zelmark.Tests;

/// <summary>
/// A fresh process state for one test: every process-wide static back to a fresh start (GameStatics), an
/// empty world on a headless host, a temporary user data folder with its own preferences store, the game's
/// own data folder, a quiet log, a seeded random source and no GM switch.
/// </summary>
public sealed class TestEnv : IDisposable
{
    public HeadlessHost Host { get; }
    public string UserDir { get; }
    public LogCapture Log { get; }

    public TestEnv(float frameTime = 1f / 60f, int seed = 1)
    {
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

    public void Dispose()
    {
        Log.Dispose();
        try { Directory.Delete(UserDir, true); } catch (IOException) { }
    }
}

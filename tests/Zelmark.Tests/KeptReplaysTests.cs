/*
 * Checks that a replay which no longer reaches its recorded end is caught on both paths that
 * verify kept replays. Spoiled records a match and removes its first action. One test lets
 * TestEnv.Dispose find that file, the other moves it into the user folder of a child run and
 * expects ZelmarkProcess.Run to throw.
 */
using System.Text.RegularExpressions;
using Zelmark.Game.Match;
using Zelmark.Tests.Match;
using Zelmark.Tests.Window;

namespace Zelmark.Tests;

public class KeptReplaysTests
{
    /// <summary>A match recorded by hand whose file then lost the player's first action: it no longer comes to its end.</summary>
    static string Spoiled(TestEnv env)
    {
        string file = ReplayTests.PlayByHand(env, 0, new ReplayTests.Style(false, false, false, false));
        var rec = ZelReplay.Read(File.ReadAllText(file));
        rec.actions.RemoveAt(0);
        File.WriteAllText(file, rec.Write());
        return file;
    }

    [Fact]
    public void A_kept_replay_that_does_not_verify_is_found_when_the_test_environment_ends()
    {
        var env = new TestEnv(seed: 7);
        string file = Spoiled(env);
        env.Dispose();
        // The folder is gone by now, so the line taken below must have been made before Dispose
        // deleted it.
        Assert.False(Directory.Exists(env.UserDir));
        // Taken here, so the check after this test does not fail it.
        var bad = Assert.Single(KeptReplays.Take());
        Assert.Matches("^" + Regex.Escape(file) + ": (outcome|time|building|ended|the match did not end)", bad);
    }

    [Fact]
    public void A_kept_replay_that_does_not_verify_fails_the_child_run_that_kept_it()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-kept-").FullName;
        try
        {
            string user = Path.Combine(dir, "user");
            using (var env = new TestEnv(seed: 7))
            {
                string file = Spoiled(env);
                Directory.CreateDirectory(Path.Combine(user, "replays"));
                // Moved out before env is disposed: left there, the environment's own check would
                // report it too and fail this test after its method.
                File.Move(file, Path.Combine(user, "replays", Path.GetFileName(file)));
            }
            var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => ZelmarkProcess.Run("", "--headless", "--frames", "1", "--data-dir", user));
            Assert.Contains("kept replays that do not verify", e.Message);
            Assert.Matches("exit 1: replay .*zrep: (outcome|time|building|ended|the match did not end)", e.Message);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

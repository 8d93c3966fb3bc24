using System.Reflection;
using System.Security.Cryptography;
using Xunit.Sdk;
using Zelmark.Game.Match;

[assembly: Zelmark.Tests.KeptReplaysVerify]

namespace Zelmark.Tests;

/// <summary>
/// Every replay a test's matches keep must come to its recorded end again: the test environment checks the
/// replays its user folder holds when it ends (in this process, on the data the test played), and a window
/// test's child run has `zelmark replay FILE --verify` run over the replays of its data folder (while the
/// data it played on is still there). A replay that does not verify fails the test that kept it: the child
/// run's at once, the environment's after the test method (beside its own failure, never instead of it).
/// </summary>
internal static class KeptReplays
{
    /// <summary>What the test environments of the running test found, for the check after it.</summary>
    static readonly List<string> pending = new();

    /// <summary>
    /// The checks after the running test's method have run: what a test environment disposed with its test
    /// class finds now (replays, caught exceptions) fails that test at once instead of the next one's checks.
    /// </summary>
    internal static bool Checked { get; set; }

    public static void Pend(List<string> bad)
    {
        lock (pending) pending.AddRange(bad);
    }

    public static List<string> Take()
    {
        lock (pending)
        {
            var l = new List<string>(pending);
            pending.Clear();
            return l;
        }
    }

    /// <summary>Replays already verified, by content (a kept copy, or a folder a later run still holds).</summary>
    static readonly HashSet<string> verified = new();

    static IEnumerable<(string File, string Hash)> Unverified(string userDir)
    {
        var dir = Path.Combine(userDir, "replays");
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.GetFiles(dir, "*" + ZelReplayRecorder.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
            lock (verified)
                if (verified.Contains(hash)) continue;
            yield return (f, hash);
        }
    }

    static void Passed(string hash)
    {
        lock (verified) verified.Add(hash);
    }

    /// <summary>The replays of a test environment's user folder, verified here; the lines of those that fail.</summary>
    public static List<string> VerifyHere(string userDir)
    {
        var bad = new List<string>();
        foreach (var (file, hash) in Unverified(userDir).ToList())
        {
            if (ZelReplayCheck.Verify(file, out var line) == 0) Passed(hash);
            else bad.Add(line);
        }
        return bad;
    }

    /// <summary>The replays of a child run's user folder, each through `zelmark replay FILE --verify`; the lines of those that fail.</summary>
    public static List<string> VerifyByProgram(string userDir, Func<string[], (int Code, string Out, string Err)> run)
    {
        var bad = new List<string>();
        var files = Unverified(userDir).ToList();
        if (files.Count == 0) return bad;
        // Its own user folder: the check's log must not rotate the one the test reads.
        var home = Directory.CreateTempSubdirectory("zelmark-verify-").FullName;
        try
        {
            foreach (var (file, hash) in files)
            {
                var (code, o, e) = run(new[] { "replay", file, "--verify", "--data-dir", home });
                if (code == 0) Passed(hash);
                else bad.Add("exit " + code + ": " + (o + e).Trim());
            }
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
        return bad;
    }

    public static string Describe(List<string> bad) => "kept replays that do not verify:\n  " + string.Join("\n  ", bad);
}

/// <summary>Fails a test whose test environment kept a replay that does not verify.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class KeptReplaysVerify : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        if (ProcessGate.Held) KeptReplays.Checked = false;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (!ProcessGate.Held) return;
        KeptReplays.Checked = true;
        var bad = KeptReplays.Take();
        if (bad.Count > 0) throw new XunitException(KeptReplays.Describe(bad));
    }
}

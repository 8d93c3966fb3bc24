using brio;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

/// <summary>A save key of the test's own (or the shipped one with testKey false) for one test.</summary>
sealed class SaveState : IDisposable
{
    public const string TestKey = "0123456789abcdefghijklmnopqrstuv";
    /// <summary>Bytes 0..17; the cipher uses 0..15.</summary>
    public const string TestIV = "AAECAwQFBgcICQoLDA0ODxAR";

    public SaveState(bool testKey = true)
    {
        // The analytics bridge as started by the services at start-up: custom events are sent.
        PellarSDK.Inst.isInit = true;
        if (testKey) SaveKeyStyle.ResetForTests(new SaveKeyStyle { sKEY = TestKey, sIV = TestIV });
    }

    public void Dispose() => SaveKeyStyle.ResetForTests();
}

using brio;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

/// <summary>Clears the process-wide state of the save area around a test.</summary>
sealed class SaveState : IDisposable
{
    public const string TestKey = "0123456789abcdefghijklmnopqrstuv";
    /// <summary>Bytes 0..17; the cipher uses 0..15.</summary>
    public const string TestIV = "AAECAwQFBgcICQoLDA0ODxAR";

    public SaveState(bool testKey = true)
    {
        Reset();
        // The analytics bridge as started by the services at start-up: custom events are sent.
        PellarSDK.Inst.isInit = true;
        if (testKey) SaveKeyStyle.ResetForTests(new SaveKeyStyle { sKEY = TestKey, sIV = TestIV });
    }

    static void Reset()
    {
        DBStyle.ResetForTests();
        SaveKeyStyle.ResetForTests();
        PellarSDK.ResetForTests();
        PublicAudioPlayer.ResetForTests();
    }

    public void Dispose() => Reset();
}

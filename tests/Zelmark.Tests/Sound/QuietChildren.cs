using System.Runtime.CompilerServices;

namespace Zelmark.Tests.Sound;

/// <summary>
/// The programs the tests start inherit ZELMARK_AUDIO=off, so a run of the suite on a machine with speakers
/// plays no music out loud (a test that wants the device sets it on for its own child).
/// </summary>
static class QuietChildren
{
    [ModuleInitializer]
    internal static void Init()
    {
        if (Environment.GetEnvironmentVariable(Zelmark.Engine.Audio.SwitchVariable) == null)
            Environment.SetEnvironmentVariable(Zelmark.Engine.Audio.SwitchVariable, "off");
    }
}

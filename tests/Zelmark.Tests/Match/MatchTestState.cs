/*
 * Resets the static state of the controller, settings and GM test, so that no test inherits
 * another's flags or values.
 */
using brio;
using Zelmark.Game.Match;

namespace Zelmark.Tests.Match;

/// <summary>Resets the match's process-wide state between tests.</summary>
public static class MatchTestState
{
    public static void Reset()
    {
        ZelMain.ResetForTests();
        Zelmark.Game.Shell.DBStyle.ResetForTests(new Zelmark.Game.Shell.DBStyle());
        Zelmark.Game.Shell.GMTest.ResetForTests();
    }
}

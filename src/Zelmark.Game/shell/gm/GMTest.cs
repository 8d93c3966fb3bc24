using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The GM test harness: plays the current pack's levels unattended, the player's buildings steered by the
/// building AI, several logic steps a frame, each finished match leading straight to the next.
/// One instance for the run, made on first use.
/// </summary>
public partial class GMTest : MonoSingleton<GMTest>
{
    /// <summary>The harness is running.</summary>
    public bool isRuning;
    /// <summary>Matches played on the current level since it was last recorded as passed.</summary>
    public int count;

    /// <summary>Logic seconds after which a match still running ends as lost.</summary>
    public const float TimeLimit = 3000f;

    public void Stop() => isRuning = false;

    /// <summary>Forgets the instance (tests).</summary>
    internal static void ResetForTests() => m_instance = null;
}

using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The GM test harness: plays the current pack's levels unattended, the player's buildings steered by the
/// building AI, several logic steps a frame, each finished match leading straight to the next.
/// One instance for the run, made on first use.
/// </summary>
public partial class GMTest : Behaviour
{
    public static GMTest? m_instance;

    public static GMTest Instance
    {
        get
        {
            if (m_instance == null || !m_instance.SceneObject)
            {
                var go = new SceneObject(nameof(GMTest));
                SceneObject.DontDestroyOnLoad(go);
                m_instance = go.AddComponent<GMTest>();
            }
            return m_instance;
        }
    }

    /// <summary>The harness is running.</summary>
    public bool isRuning;
    /// <summary>Matches played on the current level since it was last recorded as passed.</summary>
    public int count;

    /// <summary>Logic seconds after which a match still running ends as lost.</summary>
    public const float TimeLimit = 3000f;

    protected override void Awake()
    {
        if (m_instance == null || !m_instance.SceneObject) m_instance = this;
    }

    public void Stop() => isRuning = false;

    /// <summary>Forgets the instance (tests).</summary>
    internal static void ResetForTests() => m_instance = null;
}

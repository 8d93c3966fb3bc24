using System.Globalization;
using Zelmark.Engine;
using brio;

namespace Zelmark.Game.Shell;

/// <summary>The loading screen: brings in the main object group on its second frame and hides when start-up is over.</summary>
public class InitLoading : Behaviour
{
    public static InitLoading? Inst { get; private set; }

    public const string HallPath = "Hall";

    /// <summary>Frames left before the main group is loaded.</summary>
    public int num = 2;
    /// <summary>The main group once it is made.</summary>
    [CloneIgnore] public SceneObject? hall;

    internal static void ResetStatics() => Inst = null;

    protected override void Awake()
    {
        Inst = this;
        Log.Info("【InitLoading Awake】");
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    protected override void Update()
    {
        num--;
        if (num != 0) return;
        Log.Info("【Load Hall】");
        var template = Resources.Load<SceneObject>(HallPath);
        if (template == null) Log.Error("no main group at " + HallPath);
        else hall = SceneObject.Instantiate(template);
        Enabled = false;
    }

    /// <summary>Hides the loading screen, once.</summary>
    public static void InitOver()
    {
        var l = Inst;
        if (l == null || !l.SceneObject.ActiveSelf) return;
        l.SceneObject.SetActive(false);
        Log.Info("【Load initComplete】:" + Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
    }
}

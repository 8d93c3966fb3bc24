using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// A periodic event: after <see cref="dealy"/> seconds it lasts <see cref="length"/> seconds, then waits
/// <see cref="interval"/> seconds before the next.
/// </summary>
public class XEventBase : Behaviour
{
    public float dealy;
    public float interval = 1f;
    public float length = 1f;
    public float curTime;
    public bool isTrigger;
    public Vector3 center;
    [CloneIgnore] bool inited;

    protected virtual void OnInit() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnEnd() { }

    protected override void Update()
    {
        if (!inited)
        {
            inited = true;
            isTrigger = false;
            curTime = dealy;
            OnInit();
        }
        Step(Time.DeltaTime);
    }

    public void Step(float dt)
    {
        curTime -= dt;
        if (curTime > 0) return;
        if (curTime > -length)
        {
            if (!isTrigger) { isTrigger = true; OnStart(); }
            OnUpdate();
            return;
        }
        curTime = interval;
        OnEnd();
        isTrigger = false;
    }
}

/// <summary>Blinks its first child on for <see cref="XEventBase.length"/> seconds in every period.</summary>
public sealed class ActiveInterval : XEventBase
{
    void SetChild(bool on) { if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(on); }
    protected override void OnInit() => SetChild(false);
    protected override void OnStart() => SetChild(true);
    protected override void OnEnd() => SetChild(false);
}

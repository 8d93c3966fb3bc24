using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>Draws one line from its owner to a target after a delay of frame time.</summary>
public class Zel_AI_CreatLineDelay : Zel_AIBase
{
    public float delay = 2f;
    public ZelBuild? target;
    public float curTime;

    protected override void OnPlay()
    {
        curTime = delay;
        if (target == null) Stop();
    }

    protected override void OnUpdate()
    {
        curTime -= Time.DeltaTime;
        if (curTime > 0) return;
        if (owner != null && target != null) owner.CreatLine(target);
        Stop();
    }
}

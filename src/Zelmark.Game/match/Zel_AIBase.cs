/*
 * Gives scripted AI a start, step and stop cycle: UpdateLogic reaches the subclass's OnUpdate only
 * between Play and Stop.
 */
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>Base of small scripted AI components driven by their owner building.</summary>
public class Zel_AIBase : Behaviour
{
    public ZelBuild? owner;
    public bool isPlaying;

    public void Play(ZelBuild o)
    {
        owner = o;
        Enabled = true;
        isPlaying = true;
        // Called last, so an OnPlay that calls Stop at once leaves the script stopped.
        OnPlay();
    }

    public void UpdateLogic()
    {
        if (isPlaying) OnUpdate();
    }

    public void Stop()
    {
        isPlaying = false;
        Enabled = false;
        OnStop();
    }

    protected virtual void OnPlay() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnStop() { }
}

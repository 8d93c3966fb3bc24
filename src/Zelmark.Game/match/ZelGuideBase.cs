using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>Base of a step-wise guide on the user interface: play and next hooks.</summary>
public class ZelGuideBase : Behaviour
{
    public void Play() => OnPlay();
    public void Next() => OnNext();
    public virtual void OnPlay() { }
    public virtual void OnNext() { }
}

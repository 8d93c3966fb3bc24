using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>Little units walking along one of the title board's lines, evenly spaced, looping.</summary>
public sealed class TitleUnits : Behaviour
{
    public Vector3 from, to;
    /// <summary>Trips along the whole line per second.</summary>
    public float speed = 0.25f;
    public List<Transform> units = new();
    float phase;

    protected override void Update()
    {
        phase = (phase + speed * Time.DeltaTime) % 1f;
        for (int i = 0; i < units.Count; i++)
        {
            float t = (phase + i / (float)units.Count) % 1f;
            units[i].LocalPosition = Vector3.Lerp(from, to, t);
        }
    }
}

using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>Turns its object slowly about the vertical axis (the title screen's turntable).</summary>
public sealed class TitleSpin : Behaviour
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float degreesPerSecond = 12f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
}

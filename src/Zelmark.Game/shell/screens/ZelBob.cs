using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>Small looping motions of the shell's markers on real time: a bob up and down, a gentle pulse.</summary>
public class ZelBob : Behaviour
{
    /// <summary>Canvas units up and down.</summary>
    public float height = 14f;
    /// <summary>Extra scale at the top of a pulse.</summary>
    public float pulse;
    public float period = 1.1f;
    Vector2 home;
    bool homeSet;

    protected override void OnEnable()
    {
        if (Transform is RectTransform rt && !homeSet) { home = rt.AnchoredPosition; homeSet = true; }
    }

    protected override void OnDisable()
    {
        if (Transform is RectTransform rt && homeSet) rt.AnchoredPosition = home;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        float s = MathF.Sin((float)Time.RealtimeAsDouble * MathF.Tau / period);
        if (Transform is RectTransform rt && height != 0) rt.AnchoredPosition = home + new Vector2(0, MathF.Abs(s) * height);
        if (pulse != 0) Transform.LocalScale = new Vector3(1 + pulse * (0.5f + 0.5f * s), 1 + pulse * (0.5f + 0.5f * s), 1);
    }
}

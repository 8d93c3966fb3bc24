/*
 * Movement refills a countdown, playTime, and the effects are started or stopped only when the
 * countdown and isPlaying disagree, so Play is not called again on every moving frame.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>Plays the particle effects below its object while the object moves, and stops them 0.3 s after.</summary>
public sealed class ActiveEffBySpeed : Behaviour
{
    public ParticleBurst[] pList = Array.Empty<ParticleBurst>();
    public Vector3 lastPos;
    public float minDis = 0.1f;
    public float playTime = 0.1f;
    public bool isPlaying;

    protected override void Start()
    {
        pList = GetComponentsInChildren<ParticleBurst>(true);
        foreach (var p in pList) { p.Stop(); p.Clear(); }
        isPlaying = false;
    }

    /// <summary>
    /// Keeps a move made while disabled from counting as motion.
    /// </summary>
    protected override void OnEnable() => lastPos = Transform.Position;

    protected override void Update()
    {
        if (pList.Length == 0) return;
        var pos = Transform.Position;
        // The threshold is distance per frame: at 60 frames a second, 0.1 means over 6 units a
        // second.
        if (Vector3.Distance(pos, lastPos) > minDis) playTime = 0.3f;
        playTime -= Time.DeltaTime;
        lastPos = pos;
        if (playTime > 0 && !isPlaying)
        {
            foreach (var p in pList) { p.loop = true; p.Play(); }
            isPlaying = true;
        }
        else if (playTime <= 0 && isPlaying)
        {
            foreach (var p in pList) p.Stop();
            isPlaying = false;
        }
    }
}

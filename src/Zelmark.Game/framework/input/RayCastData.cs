using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>A reusable scene probe: one ray of a fixed length against a mask, remembering its last hit.</summary>
public sealed class RayCastData
{
    public int mask = LayerMask.DefaultRaycastLayers;
    public float distance = 10f;
    /// <summary>Added to the origin of every cast.</summary>
    public Vector3 off;
    public RaycastHit hit;

    public bool Check(Vector3 pos, Vector3 dir) => Physics.Raycast(pos + off, dir, out hit, distance, mask);
}

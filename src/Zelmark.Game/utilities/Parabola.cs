/*
 * Update only latches the Space key; FixedUpdate does the work in two parts. The first handles a
 * press and places a moving bullet by evaluating ArcPosition at the time since launch. The second
 * predicts the arc from the object's present pose through HitTime, which also fills the line, and
 * then moves the mark. Both parts share ArcPosition, so bullet and prediction follow the same
 * curve while the object and its settings stay unchanged.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// A test stand for the arc: Space fires a bullet along the arc from this object; the predicted impact is
/// marked with <see cref="Bullseye"/> and the arc drawn as a line.
/// </summary>
public sealed class Parabola : Behaviour
{
    public SceneObject? bulletTemp;
    public Transform? Bullseye;
    public int HitLayer = LayerMask.DefaultRaycastLayers;
    public Material? LineMaterial;
    public float startVelocity = 10f;
    public float arcDuration = 3f;
    public int segmentCount = 40;
    public float gravity = -10f;
    public RaycastHit hitInfo;
    [CloneIgnore] public SceneObject? bullet;
    public Vector3 arcSpeed;
    /// <summary>
    /// Holds the clock reading at the last launch, not the time elapsed; FixedUpdate subtracts it
    /// from the present time to get the flight time.
    /// </summary>
    public float currentTime;
    public float hitTime = float.MaxValue;
    public bool IsMove;
    public bool Pointer;
    [CloneIgnore] bool spacePressed;
    [CloneIgnore] LineRenderer? line;
    /// <summary>
    /// Launch position and velocity are frozen at the press, so moving or turning this object later
    /// does not bend a shot in flight.
    /// </summary>
    [CloneIgnore] Vector3 startPos;
    [CloneIgnore] Vector3 shotSpeed;

    protected override void Start()
    {
        Bullseye?.SceneObject.SetActive(false);
        if (LineMaterial != null)
        {
            var go = new SceneObject("arc");
            go.Transform.SetParent(Transform, false);
            line = go.AddComponent<LineRenderer>();
            line.sharedMaterial = LineMaterial;
            line.startWidth = line.endWidth = 0.05f;
        }
    }

    // Keys are read per frame and acted on in the physics step, so no press is lost between steps.
    protected override void Update() { if (Input.GetKeyDown(Key.Space)) spacePressed = true; }

    /// <summary>
    /// With gravity -10 and a velocity of 10 straight up, the arc is 5 above the start at t = 1 and
    /// back at its height at t = 2.
    /// </summary>
    public Vector3 ArcPosition(Vector3 start, Vector3 velocity, float t) => start + velocity * t + 0.5f * t * t * new Vector3(0, gravity, 0);

    protected override void FixedUpdate()
    {
        float now = Time.TimeSinceStart;
        if (spacePressed)
        {
            spacePressed = false;
            if (bullet) SceneObject.Destroy(bullet);
            currentTime = now;
            startPos = Transform.Position;
            shotSpeed = Transform.Forward * startVelocity;
            bullet = bulletTemp != null ? SceneObject.Instantiate(bulletTemp, Transform.Position, Transform.Rotation) : null;
            if (bullet != null) { bullet.SetActive(true); bullet.Transform.LocalScale = new Vector3(0.3f); }
            IsMove = !IsMove;
        }
        if (IsMove && bullet)
        {
            float t = now - currentTime;
            var p = ArcPosition(startPos, shotSpeed, t);
            bullet!.Transform.Position = p;
            // Turns the bullet along its path by looking 0.03 s ahead; a near-zero difference
            // gives no direction, so the old rotation stays.
            var ahead = ArcPosition(startPos, shotSpeed, t + 0.03f) - p;
            if (ahead.LengthSquared() > 1e-10f) bullet.Transform.Rotation = MathUtil.LookRotation(ahead, Vector3.UnitY);
            // The mark still holds the previous step's prediction here, because it is moved
            // further down.
            if (Bullseye != null && Vector3.Distance(p, Bullseye.Position) < 0.1f) IsMove = false;
        }
        arcSpeed = Transform.Forward * startVelocity;
        hitTime = HitTime(Transform.Position, arcSpeed, out hitInfo);
        Pointer = hitTime < float.MaxValue;
        if (Bullseye != null)
        {
            if (Pointer) Bullseye.Position = hitInfo.Point + new Vector3(0, 0.1f, 0);
            Bullseye.SceneObject.SetActive(Pointer);
        }
    }

    /// <summary>The time the arc from <paramref name="start"/> first meets the hit layers, else float.MaxValue.</summary>
    public float HitTime(Vector3 start, Vector3 velocity, out RaycastHit hit)
    {
        hit = default;
        if (segmentCount <= 0) return float.MaxValue;
        float step = arcDuration / segmentCount;
        if (line != null) line.positionCount = segmentCount + 1;
        var prev = start;
        if (line != null) line.SetPosition(0, prev);
        for (int i = 1; i <= segmentCount; i++)
        {
            var p = ArcPosition(start, velocity, i * step);
            if (line != null) line.SetPosition(i, p);
            if (Physics.Linecast(prev, p, out hit, HitLayer))
            {
                // Cuts the line at the impact: points 0 to i remain, and the last one moves onto
                // the hit.
                if (line != null) { line.positionCount = i + 1; line.SetPosition(i, hit.Point); }
                float len = Vector3.Distance(prev, p);
                // Adds the share of the segment travelled to the full steps before it: a hit
                // halfway along segment 5 with a step of 0.075 s gives 4 * 0.075 + 0.5 * 0.075 =
                // 0.3375 s.
                return (i - 1) * step + (len > 0 ? hit.Distance / len : 0f) * step;
            }
            prev = p;
        }
        return float.MaxValue;
    }
}

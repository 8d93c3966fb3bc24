using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Runs the showcase: sends the pointer and keys to the corner under the pointer, and keeps every corner
/// moving by itself while nobody touches it (so a screenshot shows each utility at work).
/// </summary>
public sealed class ShowcaseDirector : Behaviour
{
    public Camera[] cameras = Array.Empty<Camera>();
    public XLauncher? launcher;
    public BrokenItem? crate;
    public List<CameraMoveData> poses = new();
    public Transform? drone;
    public LineRenderer? footprint, nearLoop, farLoop;
    public Camera? tileCamera;
    public Vector3 tileOrigin;
    public Vector2 tileFocus;
    public Transform? puck;
    public ShowcaseDepthView? depthView;
    /// <summary>The stick's last value (−1 … 1 per axis).</summary>
    public Vector2 steer;

    /// <summary>Seconds since the player last touched the pointer or a key.</summary>
    public float idle = 100f;
    float autoShot = 0.4f, autoBreak = 0.8f, autoGlide = 2.5f;
    int pose;
    int shots;
    Vector2 lastPointer;
    bool pointerSeen;
    readonly Vector3[] corners = new Vector3[4];

    public int Shots => shots;
    public int PoseIndex => pose;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var mouse = Input.MousePosition;
        bool touched = Input.GetMouseButton(0) || Input.MouseScrollDelta != Vector2.Zero || Input.GetKey(Key.Left) || Input.GetKey(Key.Right)
            || Input.GetKey(Key.Up) || Input.GetKey(Key.Down) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.B) || Input.GetKeyDown(Key.C) || Input.GetKeyDown(Key.D);
        // Where the pointer rests when the window opens is no touch.
        if (!pointerSeen) { lastPointer = mouse; pointerSeen = true; }
        if (touched || mouse != lastPointer) idle = 0; else idle += dt;
        lastPointer = mouse;
        int corner = CornerAt(mouse);
        // A click on a caption or a button is not a click into the scene behind it.
        bool click = Input.GetMouseButtonDown(0) && EventSystem.current?.IsPointerOverGameObject() != true;
        if (Input.GetKeyDown(Key.D)) depthView?.Toggle();
        bool auto = idle > 3f;

        Projectiles(corner == 0 && !auto, click && corner == 0, dt);
        Crate(click && corner == 1 || Input.GetKeyDown(Key.B), auto, dt);
        Glide(click && corner == 2 || Input.GetKeyDown(Key.C), auto, dt);
        Tiles(corner == 3, auto, dt);
        Footprint();
        if (puck != null && steer != Vector2.Zero)
        {
            var o = ShowcaseScene.Origin(5);
            var p = puck.Position + new Vector3(steer.X, 0, steer.Y) * 4f * dt;
            puck.Position = new Vector3(Math.Clamp(p.X, o.X - 8, o.X + 8), p.Y, Math.Clamp(p.Z, o.Z - 6, o.Z + 6));
        }
    }

    /// <summary>The corner whose viewport holds a screen point, or −1.</summary>
    public int CornerAt(Vector2 screen)
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return -1;
        float x = screen.X / Screen.Width, y = screen.Y / Screen.Height;
        for (int i = 0; i < cameras.Length; i++)
        {
            var r = cameras[i].Rect;
            if (x >= r.X && x < r.X + r.Z && y >= r.Y && y < r.Y + r.W) return i;
        }
        return -1;
    }

    void Projectiles(bool aimByPointer, bool shoot, float dt)
    {
        if (launcher == null) return;
        var o = ShowcaseScene.Origin(0);
        Vector3 target;
        if (aimByPointer && Ground(cameras[0], Input.MousePosition, out var p)) target = p;
        else
        {
            // Sweeps over the crates while nobody aims.
            float s = Time.TimeSinceStart * 0.6f;
            target = o + new Vector3(MathF.Sin(s) * 4f, 0, 7.5f + MathF.Cos(s * 1.3f) * 1.5f);
        }
        var dir = launcher.temp!.GetForward(launcher.head!.Position, target);
        if (dir.LengthSquared() > 0) launcher.Transform.Forward = dir;
        launcher.UpdateLogic();
        autoShot -= dt;
        if (shoot || (!aimByPointer && autoShot <= 0))
        {
            autoShot = 1.1f;
            if (launcher.Shoot() != null) shots++;
        }
    }

    void Crate(bool breakNow, bool auto, float dt)
    {
        if (crate == null || !crate) return;
        if (!crate.IsPlaying) autoBreak -= dt;
        if (breakNow || (auto && autoBreak <= 0 && !crate.IsPlaying))
        {
            autoBreak = 1.5f;
            var c = crate.Transform.Position;
            if (breakNow && Physics.Raycast(cameras[1].ScreenPointToRay(Input.MousePosition), out var hit, 100f, 1 << ShowcaseScene.TargetLayer))
                crate.PlayByPos(hit.Point.X, hit.Point.Y, hit.Point.Z);
            else crate.PlayByPos(c.X, c.Y - 0.7f, c.Z);
        }
    }

    void Glide(bool next, bool auto, float dt)
    {
        if (poses.Count < 2) return;
        var from = poses[pose];
        from.Update();
        if (from.target != null) return;
        autoGlide -= dt;
        if (next || (auto && autoGlide <= 0))
        {
            autoGlide = 2.5f;
            int to = (pose + 1) % poses.Count;
            int captured = to;
            from.Play(() => pose = captured, poses[to], false);
        }
    }

    void Tiles(bool pointerHere, bool auto, float dt)
    {
        if (tileCamera == null) return;
        var move = Vector2.Zero;
        if (Input.GetKey(Key.Left)) move.X -= 1;
        if (Input.GetKey(Key.Right)) move.X += 1;
        if (Input.GetKey(Key.Up)) move.Y += 1;
        if (Input.GetKey(Key.Down)) move.Y -= 1;
        tileFocus += move * 20f * dt;
        if (pointerHere)
        {
            tileFocus.Y += Input.MouseScrollDelta.Y * 2f;
            if (Input.GetMouseButton(0) && Input.TouchCount > 0) tileFocus -= Input.GetTouch(0).DeltaPosition * 0.05f;
        }
        if (auto) tileFocus += new Vector2(2.5f, 1.6f) * dt;
        // The field is about 173 × 150 units; wrap round so the scroll never runs off.
        tileFocus = new Vector2(Wrap(tileFocus.X, 20, 150), Wrap(tileFocus.Y, 20, 130));
        var f = tileOrigin + new Vector3(tileFocus.X, 0, tileFocus.Y);
        tileCamera.Transform.Position = f + new Vector3(0, 16, -12);
        tileCamera.Transform.LookAt(f);
    }

    static float Wrap(float v, float lo, float hi) => v < lo ? hi - (lo - v) % (hi - lo) : v > hi ? lo + (v - hi) % (hi - lo) : v;

    void Footprint()
    {
        if (drone == null || footprint == null) return;
        // Tilted down, turning about the vertical.
        drone.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.TimeSinceStart * 0.5f) * MathUtil.FromEuler(65, 0, 0);
        // Near corners above the ground, far ones below it: the corner rays cross y = 0 in between.
        CameraView.DrawCamera(corners, drone, 1.4f, 40f, CameraView.plane, 8.5f, 16f, false);
        SetLoop(footprint, corners, 0.05f);
        SetLoop(nearLoop!, CameraView.nearCorners, 0f);
        // The corner rays from the drone down to the ground, one line through all four.
        var p = drone.Position;
        farLoop!.positionCount = 8;
        for (int i = 0; i < 4; i++) { farLoop.SetPosition(2 * i, i % 2 == 0 ? p : corners[i]); farLoop.SetPosition(2 * i + 1, i % 2 == 0 ? corners[i] : p); }
    }

    static void SetLoop(LineRenderer lr, Vector3[] pts, float lift)
    {
        for (int i = 0; i < 5; i++) lr.SetPosition(i, pts[i % 4] + new Vector3(0, lift, 0));
    }

    static bool Ground(Camera cam, Vector2 screen, out Vector3 point)
    {
        var ray = cam.ScreenPointToRay(screen);
        point = default;
        if (ray.Direction.Y > -1e-4f) return false;
        float t = -ray.Origin.Y / ray.Direction.Y;
        point = ray.GetPoint(t);
        return true;
    }
}

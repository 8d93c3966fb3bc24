/*
 * Builds the whole showcase world in one call and supplies two small behaviours that move objects
 * in it. Build makes the root, the director and the cameras, then runs one builder for each
 * corner; several of these hand the director references to what they made. The captions come next,
 * because the stick and the depth view are attached to their canvas. The corner number ties
 * everything together: Origin, Cell, Titles and Hints must agree on the same index. PathRider and
 * Shuttle work alone, each moving its own object every frame.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using static brio.GalleryKit;

namespace Zelmark.Game.Utilities;

/// <summary>
/// The utilities showcase: one scene, six corners, each a camera on its own stretch of the world with a
/// caption: projectiles, a breakable crate, camera glides with a ground footprint, the tile field, paths,
/// and the small behaviours with mesh colours.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Corner i sits in column i % Columns and row i / Columns, so corner 3 is the right cell of
    /// the middle row. Changing either number also means changing the length of Titles and Hints
    /// and the fixed corner indices in Build.
    /// </summary>
    public const int Columns = 2, Rows = 3;
    // Layers of their own, left unnamed: the match names its layers once per process, and a name given
    // here would take one of them away from it.
    public const int GroundLayer = 20, TargetLayer = 21;

    public static readonly string[] Titles =
    {
        "Projectiles", "Breakable crate", "Camera glide", "Tile field", "Paths", "Behaviours",
    };

    /// <summary>
    /// Matched with Titles by index: BuildCaptions reads both at the same corner number, so a
    /// missing entry throws there. Entry 2 comes from ShowcaseDepthView, which is also given that
    /// caption's node in Build.
    /// </summary>
    public static readonly string[] Hints =
    {
        "Aim with the mouse, click to shoot; Space: test arc",
        "Click the crate (or B) to break it",
        ShowcaseDepthView.Hints[0],
        "10,000 tiles; drag, wheel or arrows to scroll",
        "Catmull-Rom loop and a Bezier of 12 points",
        "Spin, blink, fade, drift, dust; drag the stick",
    };

    static readonly Color Ground = Color.FromHex("#3a4150");

    /// <summary>
    /// The order matters: the camera array is filled before any corner builder indexes it, and the
    /// canvas exists before the stick and the depth view are attached to it.
    /// </summary>
    public static ShowcaseDirector Build()
    {
        BulletPool.RegisterDefault();
        // The floors and ground slabs built below have their top faces at this height, being 0.5
        // thick and centred at y = -0.25.
        Lighting.GroundHeight = 0;

        var root = new SceneObject("Showcase");
        var director = root.AddComponent<ShowcaseDirector>();
        director.cameras = new Camera[Columns * Rows];
        for (int i = 0; i < Columns * Rows; i++) director.cameras[i] = MakeCamera(i);

        BuildProjectiles(director, Origin(0));
        BuildCrate(director, Origin(1));
        BuildGlide(director, Origin(2));
        BuildTiles(director, Origin(3));
        BuildPaths(Origin(4));
        Place(director.cameras[4], Origin(4) + new Vector3(0, 13, -13), Origin(4) + new Vector3(0, 0, 1.5f));
        BuildBehaviours(Origin(5));
        Place(director.cameras[5], Origin(5) + new Vector3(0, 8, -12), Origin(5) + new Vector3(0, 0.5f, -0.5f));
        var canvas = BuildCaptions();
        director.puck = BuildStick(canvas, director);
        float cw = 1080f / Columns, ch = 1920f / Rows;
        // Corner 2 gives column 0 and row 1, so the depth view gets the rectangle (0, 640, 540,
        // 640) in canvas units. Here y counts down from the top, while Cell counts up from the
        // bottom.
        var (col, row) = (2 % Columns, 2 / Columns);
        // The lookup depends on BuildCaptions naming its plates "caption " plus the corner number;
        // rename them in both places.
        director.depthView = ShowcaseDepthView.Build(director.cameras[2], canvas, canvas.Find("caption 2")!, new Vector4(col * cw, row * ch, cw, ch));
        return director;
    }

    /// <summary>Each corner has a stretch of the world of its own, far from the others.</summary>
    public static Vector3 Origin(int corner) => new(corner * 1000f, 0, 0);

    /// <summary>The viewport of a corner (x, y, w, h; origin bottom left), row 0 at the top.</summary>
    public static Vector4 Cell(int corner)
    {
        // Rows are counted from the top but viewports from the bottom, hence 1 - (r + 1) / Rows.
        // Corner 3 has c = 1 and r = 1 and gets (0.5, 0.333, 0.5, 0.333); corner 0 starts at y =
        // 0.667. The float casts keep integer division from dropping the fractions.
        int c = corner % Columns, r = corner / Columns;
        return new Vector4(c / (float)Columns, 1f - (r + 1) / (float)Rows, 1f / Columns, 1f / Rows);
    }

    /// <summary>
    /// Leaves position and direction unset: Place handles them later for five of the corners, and
    /// the director receives camera 3 as tileCamera.
    /// </summary>
    static Camera MakeCamera(int corner)
    {
        var go = new SceneObject("Camera " + Titles[corner]);
        var cam = go.AddComponent<Camera>();
        cam.Rect = Cell(corner);
        cam.FieldOfView = 45;
        cam.NearClip = 0.3f;
        // Neighbouring corners are 1000 units apart, so a far plane of 300 keeps a camera from
        // drawing the next corner.
        cam.FarClip = 300;
        // Three colours in turn over two columns: cells that share an edge differ by 1 or 2 in
        // their number, so they never get the same background.
        cam.BackgroundColor = Color.FromHex(corner % 3 == 0 ? "#1b2230" : corner % 3 == 1 ? "#1e2028" : "#1a2426");
        return cam;
    }

    /// <summary>
    /// Position goes first because LookAt works out the direction from where the camera stands.
    /// </summary>
    static void Place(Camera cam, Vector3 pos, Vector3 lookAt)
    {
        cam.Transform.Position = pos;
        cam.Transform.LookAt(lookAt);
    }

    /// <summary>
    /// Makes a drawn object with a new material of its own, so recolouring that material leaves
    /// other objects alone. It adds no collider or rigid body; callers that want physics add them
    /// to the returned object.
    /// </summary>
    static SceneObject Solid(string name, Mesh mesh, Vector3 at, Vector3 scale, Color color, Transform? parent = null, int layer = 0)
    {
        var go = new SceneObject(name, parent) { Layer = layer };
        // The point is a local offset when there is a parent and a world position otherwise: the
        // crate's pieces pass offsets around the crate's centre, while the floors pass points
        // built from Origin.
        if (parent != null) go.Transform.LocalPosition = at; else go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { Name = name, Color = color };
        return go;
    }

    /// <summary>
    /// The point given is the middle of the upper surface, not of the slab: the cube is 0.5 high
    /// and lowered by 0.25. The body is kinematic, so crates resting on it cannot push it away.
    /// </summary>
    static SceneObject Floor(Vector3 at, float size, int layer)
    {
        var f = Solid("floor", Primitives.Cube, at + new Vector3(0, -0.25f, 0), new Vector3(size, 0.5f, size), Ground, layer: layer);
        f.AddComponent<BoxCollider>();
        f.AddComponent<Rigidbody>().isKinematic = true;
        return f;
    }

    /// <summary>
    /// Sets up two separate shooters in corner 0, the launcher and the parabola stand. Both get a
    /// hit mask for GroundLayer, so the floor and the wall must stay on that layer.
    /// </summary>
    static void BuildProjectiles(ShowcaseDirector d, Vector3 o)
    {
        Place(d.cameras[0], o + new Vector3(-9, 9, -11), o + new Vector3(1, 0, 4));
        Floor(o + new Vector3(0, 0, 5), 24, GroundLayer);
        var wall = Solid("wall", Primitives.Cube, o + new Vector3(0, 1.5f, 11), new Vector3(10, 3, 0.6f), Color.FromHex("#7d8799"), layer: GroundLayer);
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<Rigidbody>().isKinematic = true;
        for (int i = 0; i < 5; i++)
        {
            // Five crates 1.5 apart, from x = -3 to 3, with the odd ones 1.5 further back at z =
            // 7.5. They stay on layer 0, outside the hit masks below, and their bodies are not
            // kinematic, so physics can move them.
            var crate = Solid("crate" + i, Primitives.Cube, o + new Vector3(-3 + i * 1.5f, 0.5f + (i % 2) * 0.0f, 6 + (i % 2) * 1.5f), Vector3.One, Color.FromHex("#c98b4a"));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        }
        var launcherGo = Solid("launcher", Primitives.Cylinder, o + new Vector3(0, 0.4f, -4), new Vector3(0.8f, 0.8f, 0.8f), Color.FromHex("#4c8dff"));
        var launcher = launcherGo.AddComponent<XLauncher>();
        var head = new SceneObject("head", launcherGo.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        launcher.head = head.Transform;
        var marker = Solid("marker", Primitives.Torus, XLauncher.Parked, new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#ff5d5d"));
        var temp = marker.AddComponent<XBullet>();
        // HitLayer is a bit mask, not a layer number: 1 << 20 selects layer 20 alone.
        temp.speed = 12; temp.gravity = -10; temp.HitLayer = 1 << GroundLayer;
        launcher.temp = temp;
        launcher.pathMesh = Primitives.Sphere;
        launcher.pathMaterial = new Material { Name = "arc", Shader = ShaderKind.Unlit, Color = Color.FromHex("#ffd45c") };
        // Init comes once the head, the bullet template and the path's mesh and material are
        // assigned; keep new launcher settings above this call.
        launcher.Init();
        d.launcher = launcher;

        // The arc's test stand beside the launcher: Space fires a ball along its own arc.
        var stand = new SceneObject("parabola");
        stand.Transform.Position = o + new Vector3(6, 0.5f, -3);
        stand.Transform.Rotation = MathUtil.FromEuler(-35, -20, 0);
        var parabola = stand.AddComponent<Parabola>();
        parabola.HitLayer = 1 << GroundLayer;
        parabola.startVelocity = 9;
        parabola.LineMaterial = new Material { Name = "parabola", Shader = ShaderKind.Unlit, Color = Color.FromHex("#7bdcff") };
        var ball = Solid("ball", Primitives.Sphere, Vector3.Zero, Vector3.One, Color.FromHex("#7bdcff"));
        // The ball is parented to a template object before the parabola receives it as bulletTemp,
        // so it does not stand among the corner's own objects.
        var ballTemplate = SceneObject.CreateTemplate("ball template");
        ball.Transform.SetParent(ballTemplate.Transform, false);
        parabola.bulletTemp = ball;
        parabola.Bullseye = Solid("bullseye", Primitives.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.05f, 0.8f), Color.FromHex("#7bdcff")).Transform;
    }

    /// <summary>
    /// Builds the crate from 27 separate cubes under one parent, so that the BrokenItem on the
    /// parent has loose pieces to work with. The pieces go on TargetLayer, apart from the floor on
    /// layer 0.
    /// </summary>
    static void BuildCrate(ShowcaseDirector d, Vector3 o)
    {
        Place(d.cameras[1], o + new Vector3(6, 6, -8), o + new Vector3(0, 1.2f, 0));
        Floor(o, 20, 0);
        var crate = new SceneObject("breakable");
        crate.Transform.Position = o + new Vector3(0, 1.2f, 0);
        // Subtracting 1 from x, y and z centres the block only for n = 3; another count needs (n -
        // 1) / 2. The offsets come to -0.7, 0 and 0.7, and cubes of 0.672 leave gaps of 0.028.
        // With the centre at 1.2, the lowest faces hang 0.164 above the floor.
        const int n = 3;
        const float s = 0.7f;
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                for (int z = 0; z < n; z++)
                {
                    // The parity of x + y + z flips between touching pieces, which gives a
                    // chequerboard in three dimensions: 14 light cubes and 13 dark ones.
                    var shade = (x + y + z) % 2 == 0 ? Color.FromHex("#d9a05b") : Color.FromHex("#b8793a");
                    var p = Solid("piece", Primitives.Cube, new Vector3(x - 1, y - 1, z - 1) * s, new Vector3(s * 0.96f), shade, crate.Transform, TargetLayer);
                    p.AddComponent<BoxCollider>();
                }
        var item = crate.AddComponent<BrokenItem>();
        item.powerRang = new Vector2(150, 320);
        item.time = 2.5f;
        // Comes after the pieces are parented and powerRang and time are set, so the crate is
        // complete when it runs.
        item.SerializeFieldInfo();
        d.crate = item;
    }

    static void BuildGlide(ShowcaseDirector d, Vector3 o)
    {
        var cam = d.cameras[2];
        // Nothing comes nearer than a few units: a near plane of 1 gives the depth view finer steps.
        cam.NearClip = 1f;
        Place(cam, o + new Vector3(0, 16, -18), o + new Vector3(0, 2, 0));
        Floor(o, 30, 0);
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees on a circle of radius 5: pillar 0 stands at (5, 0) in x and z,
            // pillar 1 at about (2.5, 4.33).
            float a = i * MathF.PI / 3;
            Solid("pillar", Primitives.Cylinder, o + new Vector3(MathF.Cos(a) * 5, 1, MathF.Sin(a) * 5), new Vector3(0.8f, 2, 0.8f), Color.FromHex(i % 2 == 0 ? "#5fb7a5" : "#e0c068"));
        }
        var poses = new List<CameraMoveData>();
        // Taken after Place, so the first of the four poses is the corner's opening view.
        var start = new CameraMoveData(cam);
        poses.Add(start);
        (Vector3 pos, float fov)[] stops = { (new(16, 9, -8), 55), (new(-3, 24, 4), 45), (new(-14, 7, 12), 60) };
        foreach (var (pos, fov) in stops)
        {
            // o - (o + pos) is simply -pos, so a stop looks back at the corner's centre wherever
            // it stands; the first one looks along (-16, -9, 8). The constructor starts from the
            // camera, and pos, fov and q then replace its values.
            var p = new CameraMoveData(cam) { pos = o + pos, fov = fov, q = MathUtil.LookRotation(o - (o + pos), Vector3.UnitY) };
            poses.Add(p);
        }
        d.poses = poses;

        // A drone camera that turns slowly; its view's footprint on the ground is drawn.
        var drone = Solid("drone", Primitives.Cone, o + new Vector3(0, 10, 0), new Vector3(0.6f), Color.FromHex("#ff8a5b"));
        drone.Transform.Rotation = MathUtil.FromEuler(55, 0, 0);
        var spin = drone.AddComponent<AutoRotate>();
        spin.rotateSpeed = 25; spin.rotateDir = Vector3.Zero;
        d.drone = drone.Transform;
        d.footprint = Loop("footprint", Color.FromHex("#63e27f"));
        d.nearLoop = Loop("near corners", Color.FromHex("#ffe066"));
        d.farLoop = Loop("corner rays", Color.FromHex("#ff6262"));
        d.farLoop.startWidth = d.farLoop.endWidth = 0.05f;
    }

    /// <summary>
    /// Returns a line with room for five points, enough for a four-sided outline whose fifth point
    /// repeats the first. No positions are set here; the director gets the lines in its fields.
    /// </summary>
    static LineRenderer Loop(string name, Color c)
    {
        var lr = new SceneObject(name).AddComponent<LineRenderer>();
        lr.sharedMaterial = new Material { Name = name, Shader = ShaderKind.Unlit, Color = c };
        lr.color = c;
        lr.startWidth = lr.endWidth = 0.12f;
        lr.positionCount = 5;
        return lr;
    }

    /// <summary>
    /// Places no camera, unlike the other corners: the director receives it as tileCamera, together
    /// with the field's origin and a focus of (20, 20).
    /// </summary>
    static void BuildTiles(ShowcaseDirector d, Vector3 o)
    {
        var field = new SceneObject("tile field");
        field.Transform.Position = o;
        var box = field.AddComponent<TileMapBox>();
        box.mat = new Material { Name = "tiles", Color = Color.FromHex("#4f9d69") };
        box.mesh = TileMapBox.HexMesh();
        // Gaps between tiles: a slightly smaller hexagon on the same grid.
        var small = TileMapBox.HexMesh();
        var v = small.Vertices;
        // Pulls each vertex towards the mesh's own origin, so a corner at distance 1 ends at 0.92.
        // The array is edited in place, which is why MarkChanged has to follow before the mesh is
        // used.
        for (int i = 0; i < v.Length; i++) v[i] *= 0.92f;
        small.MarkChanged();
        box.mesh = small;
        d.tileCamera = d.cameras[3];
        d.tileOrigin = o;
        d.tileFocus = new Vector2(20, 20);
    }

    /// <summary>
    /// Lays out two curves: a closed Catmull-Rom loop with a rider on it, and a row of Bezier
    /// points drawn as instances. It needs nothing from the director, and Build places the camera
    /// itself.
    /// </summary>
    static void BuildPaths(Vector3 o)
    {
        // The last point repeats the first, which closes the loop and lets PathRider wrap from the
        // end to the start without a jump. Two of the knot cubes therefore share one place.
        var path = new[]
        {
            o + new Vector3(-5, 0.5f, -3), o + new Vector3(0, 2.5f, -5), o + new Vector3(5, 0.5f, -3),
            o + new Vector3(4, 1.5f, 3), o + new Vector3(-1, 0.5f, 4), o + new Vector3(-5, 0.5f, -3),
        };
        var pts = BezierUtils.PathControlPointGenerator(path);
        var line = new SceneObject("spline").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material { Name = "spline", Shader = ShaderKind.Unlit, Color = Color.FromHex("#7bdcff") };
        line.color = Color.FromHex("#7bdcff");
        line.startWidth = line.endWidth = 0.1f;
        // 121 points make 120 equal steps of the parameter with both ends included: i = 0 gives 0,
        // i = 60 gives 0.5 and i = 120 gives 1.
        const int samples = 120;
        line.positionCount = samples + 1;
        for (int i = 0; i <= samples; i++) line.SetPosition(i, BezierUtils.Interp(pts, i / (float)samples));
        var rider = Solid("rider", Primitives.Sphere, path[0], new Vector3(0.6f), Color.FromHex("#ffd45c"));
        // The rider gets the same control points as the line was sampled from, so it follows the
        // drawn curve.
        rider.AddComponent<PathRider>().pts = pts;
        foreach (var p in path) Solid("knot", Primitives.Cube, p, new Vector3(0.25f), Color.FromHex("#98a0ad"));

        var a = o + new Vector3(-5, 0.2f, 6); var c = o + new Vector3(0, 7, 9); var b = o + new Vector3(5, 0.2f, 6);
        var dots = new SceneObject("bezier points").AddComponent<InstDrawMesh>();
        dots.mesh = Primitives.Sphere;
        dots.material = new Material { Name = "bezier", Color = Color.FromHex("#ff8a5b") };
        dots.useCommandBuffer = true;
        // System.Numerics multiplies row vectors, so the left matrix acts first: shrink, then
        // move. Swapped, the scale would shrink the position too, and a dot at x = 4000 would land
        // at 1400.
        foreach (var p in BezierUtils.GetBeizerList(a, c, b, 12))
            dots.m_atrix4x4s.Add(Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateTranslation(p));
        Solid("start", Primitives.Cube, a, new Vector3(0.35f), Color.FromHex("#ff8a5b"));
        Solid("control", Primitives.Cube, c, new Vector3(0.25f), Color.FromHex("#98a0ad"));
        Solid("ground", Primitives.Cube, o + new Vector3(0, -0.25f, 2), new Vector3(16, 0.5f, 18), Ground);
    }

    /// <summary>
    /// The objects here run on their own components and need no director; BuildStick adds the stick
    /// and the puck to this corner separately.
    /// </summary>
    static void BuildBehaviours(Vector3 o)
    {
        Solid("ground", Primitives.Cube, o + new Vector3(0, -0.25f, 0), new Vector3(18, 0.5f, 14), Ground);
        var spinner = Solid("rotate", Primitives.Cube, o + new Vector3(-4, 1.2f, 2), new Vector3(1.4f), Color.FromHex("#5fb7a5"));
        var r = spinner.AddComponent<Rotate>(); r._axis = new Vector3(1, 1, 0); r._speed = 60;
        var top = Solid("autorotate", Primitives.TriangularPrism, o + new Vector3(-1.3f, 1.2f, 2), new Vector3(1.4f), Color.FromHex("#e0c068"));
        top.AddComponent<AutoRotate>();

        var lamp = new SceneObject("blinker");
        lamp.Transform.Position = o + new Vector3(1.6f, 0, 2);
        Solid("post", Primitives.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), Color.FromHex("#98a0ad"), lamp.Transform);
        var bulb = Solid("bulb", Primitives.Sphere, new Vector3(0, 1.5f, 0), new Vector3(0.8f), Color.FromHex("#ffe066"), lamp.Transform);
        // The bulb is created after the post, so it has to be moved to become the lamp's first
        // child. ActiveInterval sits on the lamp and is given no reference to the bulb, so keep
        // this order.
        bulb.Transform.SetAsFirstSibling();
        var blink = lamp.AddComponent<ActiveInterval>();
        blink.dealy = 0.3f; blink.length = 0.6f; blink.interval = 0.6f;

        var glow = new SceneObject("glow");
        glow.Transform.Position = o + new Vector3(4.4f, 1.4f, 2);
        var sr = glow.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(ProceduralTextures.SoftCircle(64), "glow");
        sr.color = Color.FromHex("#ff8a5b");
        sr.billboard = true;
        glow.Transform.LocalScale = new Vector3(3f);
        var ani = glow.AddComponent<SpriteAni>();
        ani.interval = 600; ani.time = 1200;
        // Starts and ends at 0 with its peak of 1 halfway, so one round joins the next without a
        // jump in value.
        ani.curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));

        // A little wall merged into one mesh whose colour drifts.
        var wall = new SceneObject("combined wall");
        var parts = new List<MeshFilter>();
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 3; y++)
            {
                var brick = new SceneObject("brick");
                // Bricks sit 0.9 apart and are 0.85 wide, leaving joints of 0.05; upwards the same
                // follows from 0.6 and 0.55. Odd rows shift by half a step: row 0 starts at x =
                // -3.9 and row 1 at -3.45.
                brick.Transform.Position = o + new Vector3(-3.9f + x * 0.9f + (y % 2) * 0.45f, 0.3f + y * 0.6f, -1.2f);
                brick.Transform.LocalScale = new Vector3(0.85f, 0.55f, 0.6f);
                // A filter without a renderer: the brick only lends its shape to the merge and
                // does not draw.
                var f = brick.AddComponent<MeshFilter>(); f.mesh = Primitives.Cube;
                parts.Add(f);
            }
        var wallFilter = wall.AddComponent<MeshFilter>();
        MeshCombineUtility.CombineMesh(wallFilter, parts);
        // The merge keeps positions and texture coordinates only: lit without normals the wall was a flat white shape.
        wallFilter.mesh!.RecalculateNormals();
        // The bricks can go only after the merge, which takes its shapes from their filters.
        foreach (var p in parts) SceneObject.Destroy(p.SceneObject);
        var wallMat = new Material { Name = "wall", Color = Color.FromHex("#c0c8d8") };
        wall.AddComponent<MeshRenderer>().sharedMaterial = wallMat;
        // The behaviour and the renderer hold the same Material object, so a colour written to it
        // shows on the wall.
        var drift = wall.AddComponent<ChangeColorRender>();
        drift.mat = wallMat; drift.interval = 2f;

        var tinted = Solid("tinted", Primitives.Torus, o + new Vector3(2.5f, 1f, -2.5f), new Vector3(2.2f), Color.White);
        tinted.AddComponent<MeshSetColor>().co = Color.FromHex("#b78bff");

        var cart = Solid("cart", Primitives.Cube, o + new Vector3(0.9f, 0.35f, -5.5f), new Vector3(1f, 0.5f, 0.7f), Color.FromHex("#4c8dff"));
        var dust = new SceneObject("dust", cart.Transform);
        var burst = dust.AddComponent<ParticleBurst>();
        burst.count = 6; burst.life = 0.5f; burst.speed = 1.2f; burst.size = 0.3f;
        burst.startColor = Color.FromHex("#e9ecf1"); burst.additive = false; burst.duration = 0.15f;
        // The cart moves 0.05 a frame at 60 frames a second: below the default step the dust would never rise.
        cart.AddComponent<ActiveEffBySpeed>().minDis = 0.02f;
        // With a span of 2 the cycle lasts 2 * 2 / 3 + 2 = 3.33 seconds, two of them spent
        // standing still at the ends.
        cart.AddComponent<Shuttle>().span = 2f;
    }

    /// <summary>An on-screen stick in the behaviours corner that steers a puck.</summary>
    static Transform BuildStick(Transform canvas, ShowcaseDirector d)
    {
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        float cw = 1080f / Columns, ch = 1920f / Rows;
        // The touch area: the lower half of the corner; the stick appears where it is pressed.
        var area = Node(canvas, "stick area", cw, 2 * ch + ch / 2, cw, ch / 2);
        // Fully transparent, yet it is what takes the press. The parts drawn over it turn
        // raycastTarget off, so they do not catch the pointer before the area, which carries the
        // Joystick.
        Box(area, new Color(0, 0, 0, 0));
        RectTransform Round(Transform parent, string name, float size, Color c)
        {
            var go = SceneObject.CreateUI(name, parent);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(size, size);
            // A corner radius of half the size turns the square into a disc: the 200-wide stick
            // gets a radius of 100.
            var img = Box(go, c, size / 2);
            img.raycastTarget = false;
            return rt;
        }
        // At rest the stick waits at the left of the area, clear of the cart and its dust in the middle.
        var rest = Node(area.Transform, "stick rest", 20, ch / 2 - 230, 200, 200);
        var bg = Round(rest.Transform, "stick", 200, new Color(1, 1, 1, 0.14f));
        var dir = SceneObject.CreateUI("direction", bg);
        var drt = (RectTransform)dir.Transform;
        drt.AnchorMin = drt.AnchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot at its left end and the anchors at the stick's centre, the bar starts at
        // the centre and turns about it. Its length of 100 equals the stick's radius.
        drt.Pivot = new Vector2(0, 0.5f);
        drt.SizeDelta = new Vector2(100, 10);
        Box(dir, new Color(0.3f, 0.55f, 1f, 0.8f), 5).raycastTarget = false;
        var handle = Round(bg, "handle", 80, new Color(0.9f, 0.93f, 1f, 0.85f));
        var stick = area.AddComponent<Joystick>();
        stick.backGround = bg; stick.handle = handle; stick.direction = drt;
        dir.SetActive(false);
        var puck = Solid("puck", Primitives.Cylinder, Origin(5) + new Vector3(3.4f, 0.2f, -4.4f), new Vector3(0.8f, 0.4f, 0.8f), Color.FromHex("#ff5d8f"));
        // Only stores the latest stick value in the director. The puck's transform goes back to
        // Build, which hands it over as well, so nothing is moved here.
        stick.OnValueChanged = v => d.steer = v;
        return puck.Transform;
    }

    /// <summary>
    /// Works in a fixed space of 1080 by 1920 units, which makes a cell 540 by 640. Returns the
    /// canvas transform that the stick and the depth view are built on.
    /// </summary>
    static Transform BuildCaptions()
    {
        var canvasGo = SceneObject.CreateUI("ShowcaseCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        float cw = 1080f / Columns, ch = 1920f / Rows;
        for (int i = 0; i < Columns * Rows; i++)
        {
            int c = i % Columns, r = i / Columns;
            // Corner 3 has c = 1 and r = 1, so its plate starts at (552, 652) and is 516 wide, 12
            // in from either side of the cell. The texts start 18 in and are 480 wide, so they end
            // at 498, inside the plate.
            var plate = Node(canvasGo.Transform, "caption " + i, c * cw + 12, r * ch + 12, cw - 24, 96);
            Box(plate, new Color(0.05f, 0.06f, 0.08f, 0.72f), 14);
            Label(plate.Transform, "title", Titles[i], 18, 8, cw - 60, 44, 34, TextMain, TextAlign.MiddleLeft, true);
            Label(plate.Transform, "hint", Hints[i], 18, 50, cw - 60, 38, 22, TextMuted);
        }
        // Thin rules between the corners.
        for (int c = 1; c < Columns; c++) Box(Node(canvasGo.Transform, "rule", c * cw - 2, 0, 4, 1920), CardEdge);
        // Moved back by 2, half the thickness, so the rule is centred on the border: the one at y
        // = 640 covers 638 to 642.
        for (int r = 1; r < Rows; r++) Box(Node(canvasGo.Transform, "rule", 0, r * ch - 2, 1080, 4), CardEdge);
        return canvasGo.Transform;
    }
}

/// <summary>Rides a Catmull-Rom path, once round every few seconds.</summary>
public sealed class PathRider : Behaviour
{
    /// <summary>
    /// Control points as PathControlPointGenerator returns them, not the bare knots. The empty
    /// default keeps Update idle until they are assigned.
    /// </summary>
    public Vector3[] pts = Array.Empty<Vector3>();
    /// <summary>
    /// Seconds for one lap; must be above zero, since Update divides by it.
    /// </summary>
    public float period = 6f;
    float t;

    protected override void Update()
    {
        // A Catmull-Rom segment takes four control points, so fewer cannot give a position.
        if (pts.Length < 4) return;
        // The remainder carries the overshoot into the next lap: t = 0.98 with a step of 0.05
        // becomes 0.03. Stepping by DeltaTime keeps the lap time independent of the frame rate.
        t = (t + Time.DeltaTime / period) % 1f;
        Transform.Position = BezierUtils.Interp(pts, t);
    }
}

/// <summary>Moves back and forth along x, with a pause at each end.</summary>
public sealed class Shuttle : Behaviour
{
    /// <summary>
    /// Full distance between the two ends, half of it on either side of home.
    /// </summary>
    public float span = 4f;
    /// <summary>
    /// Units a second; must be above zero, since it divides span to give the time of one run.
    /// </summary>
    public float speed = 3f;
    Vector3 home;
    float t;

    /// <summary>
    /// Home is the middle of the run, taken once. Update sets the position outright from it, so a
    /// move made by other code is overwritten on the next frame.
    /// </summary>
    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        t += Time.DeltaTime;
        // 0 … 1 … 0 over one cycle, flat at the ends.
        float cycle = 2f * span / speed + 2f;
        float p = t % cycle;
        float run = span / speed;
        // Out for run seconds, a second at the far end, back for run, a second at the near end.
        // With span 2 and speed 3, run is 0.667: p = 0.333 gives x = 0.5 (at home), p = 1 gives 1
        // (home + 1), p = 2 gives 0.5 on the way back, and p = 3 gives 0 (home - 1).
        float x = p < run ? p / run : p < run + 1 ? 1 : p < 2 * run + 1 ? 1 - (p - run - 1) / run : 0;
        Transform.Position = home + new Vector3((x - 0.5f) * span, 0, 0);
    }
}

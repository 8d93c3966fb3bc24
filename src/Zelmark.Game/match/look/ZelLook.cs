using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// The look of the match templates: building silhouettes, camp emblems, counters, effects, walls, lines,
/// units, the drag line and swipe trail, the ground, the camera framing and the hand. Called by the template
/// builders; it dresses what they made and leaves the logic's parts and names alone.
/// </summary>
public static class ZelLook
{
    public static readonly Color IceTint = new(0.72f, 0.9f, 1f);
    static readonly Color PlinthColor = new(0.16f, 0.19f, 0.25f);
    static readonly Color WallColor = new(0.30f, 0.32f, 0.38f);
    static readonly Color WallTop = new(0.45f, 0.47f, 0.53f);
    static readonly Color SkinColor = new(1f, 0.93f, 0.84f);
    static readonly Color Sky = new(0.07f, 0.09f, 0.13f);

    static Material? plinth, wallMat, wallTopMat, dragMat, trailMat, markerMat, handMat, frostMat, shadowMat;
    static Mesh? diamond;

    static Material Mat(ref Material? m, string name, Color c, ShaderKind k = ShaderKind.Lit) =>
        m ??= new Material { Name = name, Color = c, Shader = k };

    public static Color EmblemColor(eCamp c) => c == eCamp.None ? new Color(0.8f, 0.82f, 0.86f) : Color.Lerp(ZelPalette.CampColor(c), Color.White, 0.25f);

    public static Color UnitColor(eCamp c) => Color.Lerp(ZelPalette.CampColor(c), Color.White, 0.12f);

    /// <summary>An octahedron: the red camp's unit, a diamond from above.</summary>
    public static Mesh Diamond
    {
        get
        {
            if (diamond != null) return diamond;
            var b = new MeshBuilder();
            var top = new Vector3(0, 0.5f, 0);
            var bot = new Vector3(0, -0.5f, 0);
            var ring = new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -0.5f) };
            for (int i = 0; i < 4; i++)
            {
                var a = ring[i];
                var c = ring[(i + 1) % 4];
                var mid = (a + c) * 0.5f;
                b.Tri(top, c, a, mid + top * 0.5f);
                b.Tri(bot, a, c, mid + bot * 0.5f);
            }
            return diamond = b.ToMesh("Diamond");
        }
    }

    /// <summary>Unit shapes by camp (Main, Green, Yellow, Red), matching the emblems.</summary>
    public static Mesh[] UnitShapes => new[] { Primitives.Sphere, Primitives.Cube, Primitives.TriangularPrism, Diamond };

    static SceneObject Child(SceneObject parent, string name, Vector3 localPos = default)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        o.Transform.LocalPosition = localPos;
        return o;
    }

    static MeshRenderer Shape(SceneObject parent, string name, Mesh mesh, Material? mat, Vector3 pos, Vector3 scale)
    {
        var o = Child(parent, name, pos);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    static SpriteRenderer Sprite(SceneObject parent, string name, Sprite sprite, Color color, Vector3 pos, float size)
    {
        var o = Child(parent, name, pos);
        var s = o.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.color = color;
        s.billboard = true;
        o.Transform.LocalScale = new Vector3(size, size, size);
        return s;
    }

    static MeshFilter? Filter(SceneObject? o) => o?.GetComponent<MeshFilter>();

    // ---------------------------------------------------------------- buildings

    /// <summary>Dresses a building: its type's silhouette, plinth, glow, emblem, counter and effects.</summary>
    public static void DecorateBuild(SceneObject go, ZelBuild b, eType t)
    {
        var body = b.body!;
        var baseObj = body.Transform.Find("base")?.SceneObject;
        var gem2 = body.Transform.Find("gem_2")?.SceneObject;
        var gem3 = body.Transform.Find("gem_3")?.SceneObject;
        var glow = body.Transform.Find("1_glow")?.SceneObject;
        var camp = ZelPalette.Build(eCamp.None);
        // Drawn larger than the collider the level tools use; buildings stand well apart.
        body.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1.45f);

        // The plinth stays dark whoever holds the building.
        Shape(go, "plinth", Primitives.Cylinder, Mat(ref plinth, "plinth", PlinthColor), new Vector3(0, 0.06f, 0), new Vector3(2.7f, 0.12f, 2.7f));
        if (glow != null)
        {
            glow.Transform.LocalPosition = new Vector3(0, 0.09f, 0);
            glow.Transform.LocalScale = new Vector3(2.2f, 1f, 2.2f);
        }

        void Base(Mesh m, Vector3 pos, Vector3 scale)
        {
            if (baseObj == null) return;
            Filter(baseObj)!.mesh = m;
            baseObj.Transform.LocalPosition = pos;
            baseObj.Transform.LocalScale = scale;
        }
        switch (t)
        {
            case eType.Normal:
                // A round keep with a dome.
                Base(Primitives.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.8f, 1.3f));
                Shape(body, "dome", Primitives.Sphere, camp, new Vector3(0, 0.9f, 0), new Vector3(1.05f, 0.75f, 1.05f));
                break;
            case eType.Cylinder:
                // A tall hexagonal tower with a wide cap: a big store.
                Base(Primitives.HexagonalPrism, new Vector3(0, 0.8f, 0), new Vector3(1.15f, 1.4f, 1.15f));
                Shape(body, "cap", Primitives.HexagonalPrism, camp, new Vector3(0, 1.55f, 0), new Vector3(1.45f, 0.16f, 1.45f));
                break;
            case eType.Triangle:
                // A stepped three-sided pyramid: sharp attackers.
                Base(Primitives.TriangularPrism, new Vector3(0, 0.4f, 0), new Vector3(1.7f, 0.6f, 1.7f));
                Shape(body, "step", Primitives.TriangularPrism, camp, new Vector3(0, 0.9f, 0), new Vector3(1.1f, 0.45f, 1.1f));
                Shape(body, "tip", Primitives.TriangularPrism, camp, new Vector3(0, 1.25f, 0), new Vector3(0.55f, 0.3f, 0.55f));
                break;
            case eType.Attack:
                // A spire on a drum: the strongest units.
                Base(Primitives.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(1.35f, 0.4f, 1.35f));
                Shape(body, "spire", Primitives.Cone, camp, new Vector3(0, 1.15f, 0), new Vector3(0.95f, 1.45f, 0.95f));
                break;
            case eType.Defense:
                // A square fort with corner merlons.
                Base(Primitives.Cube, new Vector3(0, 0.5f, 0), new Vector3(1.35f, 0.8f, 1.35f));
                for (int i = 0; i < 4; i++)
                {
                    float sx = (i & 1) == 0 ? -0.5f : 0.5f, sz = (i & 2) == 0 ? -0.5f : 0.5f;
                    Shape(body, "merlon" + i, Primitives.Cube, camp, new Vector3(sx, 1.0f, sz), new Vector3(0.38f, 0.36f, 0.38f));
                }
                break;
        }
        // The level gems float at the sides, shown as the building can send more lines.
        if (gem2 != null) { gem2.Transform.LocalPosition = new Vector3(-0.95f, 0.35f, -0.55f); gem2.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f); }
        if (gem3 != null) { gem3.Transform.LocalPosition = new Vector3(0.95f, 0.35f, -0.55f); gem3.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f); }
        if (b.ani != null && b.ani.states.Count == 0)
        {
            b.ani.target = body.Transform;
            b.ani.AddState("atk", AnimMotion.Pulse, 0.06f, 0.5f);
        }

        DecorateTitle(go, b);
        DecorateEffects(b);
    }

    static void DecorateTitle(SceneObject go, ZelBuild b)
    {
        var title = b.title;
        if (title == null) return;
        var tgo = title.SceneObject;
        tgo.Transform.LocalPosition = new Vector3(0, 3.0f, 0.4f);
        Sprite(tgo, "plate", ZelLookTextures.Plate, new Color(0.05f, 0.07f, 0.1f, 0.62f), new Vector3(0, -0.02f, 0.02f), 1.25f);
        var count = title.tfCount;
        if (count != null)
        {
            count.fontSize = 10;
            count.characterSize = 1.15f;
            count.color = Color.White;
            count.outlineColor = new Color(0, 0, 0, 0.75f);
            count.outlineWidth = 0.07f;
            count.text = "0";
        }
        var mark = tgo.AddComponent<ZelCampMark>();
        mark.build = b;
        mark.emblem = Sprite(tgo, "emblem", ZelLookTextures.Emblem(eCamp.None), EmblemColor(eCamp.None), new Vector3(-1.45f, 0, 0), 0.8f);

        title.sprite = ZelLookTextures.LampOff;
        title.spriteOn = ZelLookTextures.LampOn;
        for (int k = 0; k < title.posNodes.Length; k++)
        {
            var slot = title.posNodes[k];
            if (slot == null) continue;
            // Below the counter on screen: towards the camera, a little lower.
            slot.Transform.LocalPosition = new Vector3((k - 1) * 0.75f, -0.35f, -0.75f);
            var lamp = title.toggles[k];
            if (lamp == null) continue;
            lamp.sprite = title.sprite;
            lamp.color = new Color(1f, 0.93f, 0.6f);
            lamp.billboard = true;
            lamp.Transform.LocalScale = new Vector3(0.48f, 0.48f, 0.48f);
            if (lamp.Transform.ChildCount > 0)
            {
                var free = lamp.Transform.GetChild(0).SceneObject;
                var fs = free.AddComponent<SpriteRenderer>();
                fs.sprite = ZelLookTextures.LampFree;
                fs.color = new Color(0.55f, 0.85f, 1f, 0.9f);
                fs.billboard = true;
                free.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1.35f);
            }
        }
        if (title.x2 != null)
        {
            title.x2.Transform.LocalPosition = new Vector3(1.3f, 0.1f, 0.3f);
            var x2 = title.x2.AddComponent<TextMesh>();
            x2.text = "x2";
            x2.fontSize = 10;
            x2.characterSize = 0.6f;
            x2.color = new Color(1f, 0.82f, 0.25f);
            x2.outlineColor = new Color(0.2f, 0.1f, 0f, 0.85f);
            x2.outlineWidth = 0.07f;
        }
    }

    static void Anim(ZelEffectPlay? e, ZelEffectAnim.Mode mode, float duration, float from, float to, Vector3 scale)
    {
        if (e == null) return;
        var a = e.SceneObject.AddComponent<ZelEffectAnim>();
        a.mode = mode;
        a.duration = duration;
        a.from = from;
        a.to = to;
        a.baseScale = scale;
        a.basePos = e.Transform.LocalPosition;
        a.rends = e.rends;
        e.Transform.LocalScale = scale;
    }

    static void DecorateEffects(ZelBuild b)
    {
        if (b.eff_camp != null) b.eff_camp.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        Anim(b.eff_camp, ZelEffectAnim.Mode.Burst, 0.7f, 0.6f, 2.4f, new Vector3(2.2f, 1f, 2.2f));
        if (b.eff_lv != null) b.eff_lv.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        Anim(b.eff_lv, ZelEffectAnim.Mode.Rise, 0.8f, 1.4f, 0.7f, new Vector3(2f, 1f, 2f));
        if (b.eff_select != null) b.eff_select.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        Anim(b.eff_select, ZelEffectAnim.Mode.Pulse, 0.8f, 1f, 1f, new Vector3(2.7f, 1f, 2.7f));

        var fz = b.eff_frozen;
        if (fz != null)
        {
            var mf = fz.GetComponent<MeshFilter>();
            if (mf != null) mf.mesh = Primitives.HexagonalPrism;
            fz.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
            fz.Transform.LocalScale = new Vector3(1.9f, 1.9f, 1.9f);
            var frost = Mat(ref frostMat, "frost", new Color(0.75f, 0.92f, 1f, 0.85f), ShaderKind.Additive);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f + 0.3f;
                var p = new Vector3(MathF.Cos(a) * 0.55f, -0.35f + 0.12f * (i % 3), MathF.Sin(a) * 0.55f);
                var shard = Shape(fz, "shard" + i, Primitives.Cone, ZelPalette.Frozen, p, new Vector3(0.14f, 0.42f + 0.08f * (i % 2), 0.14f));
                shard.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a))), 0.35f);
            }
            var ring = Shape(fz, "frost", Primitives.Ring, frost, new Vector3(0, -0.47f, 0), new Vector3(1.2f, 1f, 1.2f));
            var spin = ring.SceneObject.AddComponent<ZelEffectAnim>();
            spin.mode = ZelEffectAnim.Mode.Spin;
            spin.duration = 3f;
            spin.baseScale = ring.Transform.LocalScale;
        }
    }

    // ---------------------------------------------------------------- walls, lines, units, effects

    public static void DecorateWall(SceneObject go)
    {
        var mesh = go.Transform.Find("mesh")?.SceneObject;
        if (mesh != null)
        {
            var r = mesh.GetComponent<MeshRenderer>();
            if (r != null) r.sharedMaterial = Mat(ref wallMat, "wall_stone", WallColor);
            mesh.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
            mesh.Transform.LocalScale = new Vector3(ZelTemplates.WallSize, 0.7f, ZelTemplates.WallSize);
        }
        Shape(go, "cap", Primitives.Cube, Mat(ref wallTopMat, "wall_cap", WallTop), new Vector3(0, 0.74f, 0), new Vector3(ZelTemplates.WallSize * 0.86f, 0.1f, ZelTemplates.WallSize * 0.86f));
    }

    public static void DecorateLine(ZelLine l)
    {
        var line = l.line;
        if (line == null) return;
        line.startWidth = 0.34f;
        line.endWidth = 0.26f;
        // Brighter at the source, softer towards the target: the direction reads without arrows.
        line.startColor = new Color(1f, 1f, 1f, 0.95f);
        line.endColor = new Color(1f, 1f, 1f, 0.6f);
    }

    /// <summary>The camp line materials: soft ribbons in the owner's colour.</summary>
    public static void DecorateLineMaterials(Material[] lines)
    {
        foreach (var m in lines)
        {
            if (m.Shader == ShaderKind.Transparent) continue;
            m.Shader = ShaderKind.Transparent;
            m.Color = Color.Lerp(m.Color, Color.White, 0.1f);
        }
    }

    public static void DecorateUnit(SceneObject go)
    {
        // Drawn by the pool's instanced drawer instead.
        var r = go.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
    }

    public static void DecoratePoolEffect(SceneObject go, int k)
    {
        var burst = go.GetComponent<ParticleBurst>();
        if (burst != null)
        {
            switch (k)
            {
                case 0: // two units clash
                    burst.count = 7; burst.life = 0.35f; burst.speed = 2.6f; burst.size = 0.16f; burst.gravity = 0f;
                    burst.startColor = new Color(1f, 0.95f, 0.7f); burst.endColor = new Color(1f, 0.5f, 0.2f, 0f);
                    break;
                case 1: // increase
                    burst.count = 26; burst.life = 0.9f; burst.speed = 2.2f; burst.size = 0.22f; burst.gravity = -2.5f;
                    burst.startColor = new Color(0.5f, 1f, 0.6f); burst.endColor = new Color(0.8f, 1f, 0.6f, 0f);
                    break;
                default: // plunder
                    burst.count = 36; burst.life = 0.8f; burst.speed = 4.5f; burst.size = 0.24f; burst.gravity = 1f;
                    burst.startColor = new Color(1f, 0.5f, 0.95f); burst.endColor = new Color(0.6f, 0.2f, 1f, 0f);
                    break;
            }
        }
        if (k == 0) return;
        var ring = Shape(go, "ring", Primitives.Ring, ZelPalette.Effect(k), new Vector3(0, 0.2f, 0), new Vector3(2f, 1f, 2f));
        var a = ring.SceneObject.AddComponent<ZelEffectAnim>();
        a.mode = k == 1 ? ZelEffectAnim.Mode.Rise : ZelEffectAnim.Mode.Burst;
        a.duration = 0.8f;
        a.from = k == 1 ? 1.2f : 0.4f;
        a.to = k == 1 ? 0.6f : 3f;
        a.baseScale = ring.Transform.LocalScale;
        a.basePos = ring.Transform.LocalPosition;
        a.rends = new Renderer[] { ring };
    }

    public static void DecoratePool(SceneObject go, ZelPool pool)
    {
        var d = go.AddComponent<ZelUnitDrawer>();
        d.pool = pool;
        var shapes = UnitShapes;
        d.camps = new InstancedMeshRenderer[shapes.Length];
        var mat = new Material { Name = "unit", Color = Color.White, Shader = ShaderKind.Lit };
        for (int i = 0; i < shapes.Length; i++)
        {
            var o = Child(go, "units_" + (eCamp)(i + 1));
            var r = o.AddComponent<InstancedMeshRenderer>();
            r.mesh = shapes[i];
            r.sharedMaterial = mat;
            d.camps[i] = r;
        }
        DecorateLineMaterials(pool.lines);
    }

    // ---------------------------------------------------------------- the controller's scene

    /// <summary>The ground, the camera, the drag line and its markers, the swipe trail, the hand and the picker.</summary>
    public static void DecorateMain(SceneObject go, ZelMain zm)
    {
        var (min, max) = ZelField.Bounds;
        float fw = max.X - min.X, fh = max.Z - min.Z;
        float pw = fw * 4f, ph = fh * 3f;
        var ground = Child(go, "ground");
        ground.Layer = ZelTemplates.GroundLayer;
        var gm = Shape(ground, "board", Primitives.Plane, new Material { Name = "ground", Color = Color.White, Shader = ShaderKind.Unlit, MainTexture = ZelLookTextures.Ground(fw, fh, pw, ph) }, Vector3.Zero, new Vector3(pw, 1f, ph));
        gm.SceneObject.Layer = ZelTemplates.GroundLayer;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(pw, 0.2f, ph);
        box.Center = new Vector3(0, -0.1f, 0);

        if (zm.mCamera != null)
        {
            zm.mCamera.BackgroundColor = Sky;
            zm.mCamera.FieldOfView = 34f;
            FitCamera(zm.mCamera, min, max);
            zm.mCamera.SceneObject.AddComponent<MousePickEvent>().mCamera = zm.mCamera;
        }

        if (zm.line != null)
        {
            zm.line.flatOnGround = true;
            zm.line.startWidth = 0.3f;
            zm.line.endWidth = 0.3f;
            zm.line.sharedMaterial = Mat(ref dragMat, "drag", Color.White, ShaderKind.Transparent);
        }
        var marker = Mat(ref markerMat, "drag_marker", Color.White, ShaderKind.Additive);
        foreach (var m in new[] { zm.lstart, zm.lend })
        {
            if (m == null) continue;
            Shape(m, "ring", Primitives.Ring, marker, new Vector3(0, 0.05f, 0), new Vector3(1.1f, 1f, 1.1f));
            m.SetActive(false);
        }
        if (zm.taril != null)
        {
            var tr = zm.taril;
            tr.flatOnGround = true;
            tr.time = 0.3f;
            tr.startWidth = 0.45f;
            tr.endWidth = 0f;
            tr.startColor = new Color(1f, 1f, 1f, 0.9f);
            tr.endColor = new Color(0.6f, 0.8f, 1f, 0f);
            tr.minVertexDistance = 0.1f;
            tr.sharedMaterial = Mat(ref trailMat, "trail", Color.White, ShaderKind.Additive);
        }

        zm.guide = MakeHand(go);
    }

    static ZelGuide MakeHand(SceneObject parent)
    {
        var hand = Child(parent, "guide");
        var g = hand.AddComponent<ZelGuide>();
        var skin = Mat(ref handMat, "hand", SkinColor);
        // The fingertip sits at the hand's position; the hand leans towards the camera and to the right.
        var pose = Child(hand, "pose", new Vector3(0, 0.4f, 0));
        pose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        Shape(pose, "finger", Primitives.Capsule, skin, new Vector3(0, 0.7f, 0), new Vector3(1.1f, 1.2f, 1.1f));
        Shape(pose, "palm", Primitives.Sphere, skin, new Vector3(0.15f, 1.75f, 0.05f), new Vector3(1.25f, 1.1f, 0.8f));
        Shape(pose, "thumb", Primitives.Capsule, skin, new Vector3(-0.45f, 1.55f, 0.05f), new Vector3(0.8f, 0.7f, 0.8f)).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        var touch = Shape(hand, "touch", Primitives.Ring, Mat(ref shadowMat, "hand_touch", new Color(1f, 1f, 1f, 0.9f), ShaderKind.Additive), new Vector3(0, 0.05f, 0), new Vector3(1.2f, 1f, 1.2f));
        var pulse = touch.SceneObject.AddComponent<ZelEffectAnim>();
        pulse.mode = ZelEffectAnim.Mode.Pulse;
        pulse.duration = 0.6f;
        pulse.baseScale = touch.Transform.LocalScale;
        return g;
    }

    /// <summary>
    /// Frames a map: the buildings and walls it holds, with room for their counters, never closer than a
    /// small field, so every shipped level is seen whole and small ones are not lost in empty ground.
    /// </summary>
    public static void FrameMap(Camera cam, ZelMapMgr map)
    {
        float minX = -7f, maxX = 7f, minZ = -11f, maxZ = 11f;
        bool any = false;
        float bx0 = 0, bx1 = 0, bz0 = 0, bz1 = 0;
        foreach (var t in map.Transform.Children)
        {
            var p = t.Position;
            if (!any) { bx0 = bx1 = p.X; bz0 = bz1 = p.Z; any = true; }
            bx0 = MathF.Min(bx0, p.X); bx1 = MathF.Max(bx1, p.X);
            bz0 = MathF.Min(bz0, p.Z); bz1 = MathF.Max(bz1, p.Z);
        }
        if (any)
        {
            float cz = (bz0 + bz1) * 0.5f;
            minX = MathF.Min(minX, bx0 - 2.2f); maxX = MathF.Max(maxX, bx1 + 2.2f);
            minZ = MathF.Min(cz - 11f, bz0 - 2.2f); maxZ = MathF.Max(cz + 11f, bz1 + 3.2f);
        }
        float half = MathF.Max(-minX, maxX);
        FitCamera(cam, new Vector3(-half, 0, minZ), new Vector3(half, 0, maxZ));
    }

    /// <summary>
    /// Places the camera so the whole field (and the height of the buildings on it) fits the portrait view
    /// with a margin, tilted for depth; the nearest distance that fits wins.
    /// </summary>
    public static void FitCamera(Camera cam, Vector3 min, Vector3 max, float pitchDeg = 70f)
    {
        var t = cam.Transform;
        float pitch = pitchDeg * MathUtil.Deg2Rad;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 4) == 0 ? 0f : 3.6f, (i & 2) == 0 ? min.Z : max.Z);
        const float W = 540f, H = 960f, TopBand = 70f;
        void Margins(Vector3 target, float dist, out float top, out float bottom)
        {
            t.LocalRotation = rot;
            t.LocalPosition = target - fwd * dist;
            top = float.MaxValue; bottom = float.MaxValue;
            foreach (var c in corners)
            {
                var s = cam.WorldToScreenPoint(c);
                float sy = s.Y * H / cam.PixelHeight;
                bottom = MathF.Min(bottom, sy);
                top = MathF.Min(top, H - TopBand - sy);
            }
        }
        bool Fits(Vector3 target, float dist, out float top, out float bottom)
        {
            t.LocalRotation = rot;
            t.LocalPosition = target - fwd * dist;
            top = float.MaxValue; bottom = float.MaxValue;
            foreach (var c in corners)
            {
                var s = cam.WorldToScreenPoint(c);
                if (s.Z <= 0) return false;
                float sx = s.X * W / cam.PixelWidth, sy = s.Y * H / cam.PixelHeight;
                if (sx < 6 || sx > W - 6) return false;
                bottom = MathF.Min(bottom, sy);
                top = MathF.Min(top, H - sy);
                if (sy < 6 || sy > H - TopBand) return false;
            }
            return true;
        }
        // Alternately: the nearest distance that fits, then the aim that balances the top and bottom margins.
        float z = (min.Z + max.Z) * 0.5f, dist = 60f;
        for (int round = 0; round < 4; round++)
        {
            var target = new Vector3(0, 0, z);
            float lo = 3f, hi = 300f;
            for (int k = 0; k < 32; k++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(target, mid, out _, out _)) hi = mid; else lo = mid;
            }
            dist = hi * 1.04f;
            float zlo = z - 15f, zhi = z + 15f;
            for (int k = 0; k < 32; k++)
            {
                float mid = (zlo + zhi) * 0.5f;
                Margins(new Vector3(0, 0, mid), dist, out float top, out float bottom);
                // Aiming further up the field moves everything down the screen.
                if (top > bottom) zhi = mid; else zlo = mid;
            }
            z = (zlo + zhi) * 0.5f;
        }
        t.LocalRotation = rot;
        t.LocalPosition = new Vector3(0, 0, z) - fwd * dist;
    }
}

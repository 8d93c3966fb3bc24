/*
 * Gives shapes, materials and effects to scene objects that the template builders have made.
 * Building adds the ZelBuildLook and returns it; Title then needs that same object to record the
 * plate, number and pop node, so it runs second. The remaining methods each dress one kind of
 * object, and Main sets up the camera, controls and ground. They share the small helpers Child,
 * Mesh, Sprite and Anim, and take their meshes, pictures and materials from ZelLookMeshes,
 * ZelLookTextures and ZelLook.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// The look of the match's templates: the template builders make the objects and their logic, these give
/// them their shapes, materials, counters and effects.
/// </summary>
public static class ZelLookTemplates
{
    /// <summary>
    /// Scale is nullable because a default Vector3 is zero, which would shrink the child to
    /// nothing; null leaves the new object's own scale alone.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 localPos = default, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = localPos;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        return o;
    }

    static MeshRenderer Mesh(SceneObject o, Mesh mesh, Material mat)
    {
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// The sorting orders used in this class form one stack: plate 0, ice shell 1, lamps 2,
    /// free-slot mark 3, speed pill 4, frost mark 5.
    /// </summary>
    static SpriteRenderer Sprite(SceneObject o, Sprite sp, Color c, int order = 0)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sp;
        r.color = c;
        r.billboard = true;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Buildings are drawn larger than their collider, so they read at a glance.</summary>
    public const float BodyScale = 1.4f;

    /// <summary>Height of the counter above the building's foot.</summary>
    public const float TitleHeight = 2.45f;

    /// <summary>The building's plinth, body parts, level gems, halo and idle motion; returns its look keeper.</summary>
    public static ZelBuildLook Building(SceneObject go, ZelBuild b, SceneObject body, eType t)
    {
        // The plinth hangs on go, not on body, and keeps a height scale of 1, so it stays 0.12
        // high and the body's lift of 0.12 sets it exactly on top.
        Mesh(Child(go, "plinth", Vector3.Zero, new Vector3(BodyScale, 1f, BodyScale)), ZelLookMeshes.Plinth, ZelLook.Plinth);
        body.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        body.Transform.LocalScale = new Vector3(BodyScale, BodyScale, BodyScale);
        var look = go.AddComponent<ZelBuildLook>();
        look.build = b;
        var bodies = new List<Renderer>();
        var accents = new List<Renderer>();
        foreach (var part in ZelLookMeshes.Build(t))
            (part.Accent ? accents : bodies).Add(Mesh(Child(body, part.Name), part.Mesh, part.Accent ? ZelLook.Accent(eCamp.None) : ZelLook.Body(eCamp.None)));
        // Level gems: shown from the second and third line slot on.
        accents.Add(Mesh(Child(body, "gem_2", new Vector3(-0.92f, 0.75f, 0), new Vector3(0.32f, 0.32f, 0.32f)), ZelLookMeshes.Gem, ZelLook.Accent(eCamp.None)));
        // The gems go in after the building's own accent part. Build gives one accent part for
        // each type, so accentRends holds that part at 0, gem_2 at 1 and gem_3 at 2; code that
        // indexes the array depends on this order.
        accents.Add(Mesh(Child(body, "gem_3", new Vector3(0.92f, 0.75f, 0), new Vector3(0.32f, 0.32f, 0.32f)), ZelLookMeshes.Gem, ZelLook.Accent(eCamp.None)));
        // As a child of body the halo is scaled and lifted with it: its height in go is 0.12 - 0.1
        // * 1.4 = -0.02. It is kept in look.glow, outside both renderer arrays.
        look.glow = Mesh(Child(body, "1_glow", new Vector3(0, -0.1f, 0), new Vector3(3.4f, 1f, 3.4f)), ZelLookMeshes.Disc, ZelLook.Glow(eCamp.None));
        look.bodyRends = bodies.ToArray();
        look.accentRends = accents.ToArray();
        b.ani?.AddState("atk", AnimMotion.Pulse, 0.05f, 0.4f);
        return look;
    }

    /// <summary>The counter: the camp's plate, the number, the three slot lamps and the speed badge.</summary>
    public static void Title(ZelBuildLook look, ZelBuildTitle title)
    {
        var titleGo = title.SceneObject;
        titleGo.Transform.LocalPosition = new Vector3(0, TitleHeight, 0);
        look.popNode = titleGo;
        look.plate = Sprite(Child(titleGo, "plate", Vector3.Zero, new Vector3(1.9f, 1.9f, 1f)), ZelLookTextures.Plate(ZelLook.Mark.Pill), ZelLook.CampColor(eCamp.None));
        // The number's TextMesh has to exist before this call; a null here fails on the first
        // property set below.
        var count = title.tfCount!;
        look.count = count;
        count.characterSize = 0.78f;
        count.fontSize = 10;
        count.color = Color.White;
        count.outlineColor = new Color(0.05f, 0.06f, 0.1f, 0.85f);
        count.outlineWidth = 0.09f;
        title.sprite = ZelLookTextures.LampOff;
        title.spriteOn = ZelLookTextures.LampOn;
        // The posNodes and toggles arrays run in parallel, so toggles needs an entry, which may be
        // null, for each slot that is not null.
        for (int k = 0; k < title.posNodes.Length; k++)
        {
            var slot = title.posNodes[k];
            if (slot == null) continue;
            var lp = slot.Transform.LocalPosition;
            // Only the height is replaced; the x and z spacing set earlier is kept. A slot without
            // a lamp is still moved.
            slot.Transform.LocalPosition = new Vector3(lp.X, -1.18f, lp.Z);
            var lamp = title.toggles[k];
            if (lamp == null) continue;
            lamp.sprite = ZelLookTextures.LampOff;
            lamp.billboard = true;
            lamp.sortingOrder = 2;
            lamp.Transform.LocalScale = new Vector3(0.46f, 0.46f, 1f);
            if (lamp.Transform.ChildCount > 0)
            {
                // The lamp's first child is taken as its free-slot mark. It inherits the lamp's
                // scale, so it ends up 0.46 * 1.7 = 0.78 wide.
                var mark = lamp.Transform.GetChild(0).SceneObject;
                mark.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1f);
                Sprite(mark, ZelLookTextures.LampFree, new Color(1f, 1f, 1f, 0.9f), 3);
            }
        }
        if (title.x2 != null)
        {
            title.x2.Transform.LocalPosition = new Vector3(1.0f, 0.7f, -0.05f);
            // The badge picture is 64 by 32 pixels at 32 per unit, or 2 by 1 units, so this scale
            // makes a pill of 1.8 by 0.45.
            Sprite(Child(title.x2, "pill", Vector3.Zero, new Vector3(0.9f, 0.45f, 1f)), ZelLookTextures.Badge, Color.White, 4);
            var tx = Child(title.x2, "label").AddComponent<TextMesh>();
            tx.text = "x2";
            tx.characterSize = 0.34f;
            tx.color = new Color(0.25f, 0.1f, 0f);
        }
    }

    /// <summary>
    /// The meaning of from and to depends on the kind. Leaving out rends stores an empty array, as
    /// Frozen does.
    /// </summary>
    static ZelLookAnim Anim(SceneObject o, ZelLookAnim.Kind kind, float duration, float from, float to, params Renderer[] rends)
    {
        var a = o.AddComponent<ZelLookAnim>();
        a.kind = kind; a.duration = duration; a.from = from; a.to = to; a.rends = rends;
        return a;
    }

    /// <summary>A recolourable ring effect of a building.</summary>
    public static ZelEffectPlay RingEffect(SceneObject go, string name, Material[] mats, ZelLookAnim.Kind kind, float duration, float from, float to, float y)
    {
        // Here mats needs at least one entry, since the first is the starting material; the whole
        // array goes to the ZelEffectPlay for recolouring. The object is left inactive, so nothing
        // shows until it is activated.
        var o = Child(go, name, new Vector3(0, y, 0));
        var e = o.AddComponent<ZelEffectPlay>();
        e.mats = mats;
        var r = Mesh(o, ZelLookMeshes.Disc, mats[0]);
        e.rends = new Renderer[] { r };
        Anim(o, kind, duration, from, to, r);
        o.SetActive(false);
        return e;
    }

    /// <summary>The frozen look: an ice crystal round the building and a frost mark on it.</summary>
    public static SceneObject Frozen(SceneObject go)
    {
        // Ice and frost share this parent, so one SetActive shows or hides both and one animation
        // covers them.
        var o = Child(go, "eff_frozen");
        // The extra 1.05 keeps the crystal outside the plinth: its foot radius is 0.95 * 1.47 =
        // 1.40 against 0.9 * 1.4 = 1.26. Its tip reaches 1.75 * 1.4 = 2.45, the same as
        // TitleHeight.
        var shell = Mesh(Child(o, "ice", Vector3.Zero, new Vector3(1.05f * BodyScale, BodyScale, 1.05f * BodyScale)), ZelLookMeshes.IceShell, ZelLook.IceShell);
        shell.sortingOrder = 1;
        var mark = Child(o, "frost", new Vector3(0, 1.1f, -1.5f), new Vector3(1.1f, 1.1f, 1f));
        var sr = Sprite(mark, ZelLookTextures.FrostMark, Color.White, 5);
        Anim(o, ZelLookAnim.Kind.PopIn, 0.3f, 0.6f, 1f);
        _ = sr;
        o.SetActive(false);
        return o;
    }

    /// <summary>A wall piece: a stone block with a lighter cap.</summary>
    public static void Wall(SceneObject go)
    {
        // Both meshes already carry their heights, so neither child needs an offset.
        Mesh(Child(go, "mesh"), ZelLookMeshes.Wall, ZelLook.Wall);
        Mesh(Child(go, "cap"), ZelLookMeshes.WallCap, ZelLook.WallCap);
    }

    /// <summary>Lines lie on the ground as ribbons in the owner's colour, brighter at the source.</summary>
    public static void Line(LineRenderer l)
    {
        l.flatOnGround = true;
        l.startWidth = 0.34f;
        l.endWidth = 0.24f;
        l.startColor = new Color(1f, 1f, 1f, 0.85f);
        l.endColor = new Color(1f, 1f, 1f, 0.6f);
    }

    /// <summary>Clash (0), increase (1) and plunder (2): sparks and a ring, started once the effect is placed.</summary>
    public static void PoolEffect(SceneObject go, int k)
    {
        var burst = go.AddComponent<ParticleBurst>();
        // The burst must not fire on enabling, when the effect may not be in position yet; it is
        // handed to the ring's animation at the end instead.
        burst.playOnEnable = false;
        // k indexes EffectSparks directly, so it has to be a valid index there, although the
        // choices below treat anything other than 0 and 1 like plunder.
        burst.startColor = ZelLook.EffectSparks[k];
        burst.endColor = ZelLook.EffectSparks[k].WithAlpha(0f);
        burst.count = k == 0 ? 10 : 26;
        burst.speed = k == 0 ? 3f : 2.6f;
        burst.life = k == 0 ? 0.35f : 0.8f;
        burst.size = k == 0 ? 0.3f : 0.34f;
        burst.endSize = 0.06f;
        // Increase gets the opposite sign from the other two, so its sparks drift against the
        // direction in which theirs are pulled.
        burst.gravity = k == 1 ? -1.5f : 2f;
        burst.sphere = k == 0;
        var ring = Child(go, "ring", new Vector3(0, 0.06f, 0));
        var r = Mesh(ring, ZelLookMeshes.Disc, ZelLook.Effect(k));
        var a = k switch
        {
            0 => Anim(ring, ZelLookAnim.Kind.Burst, 0.3f, 0.4f, 1.6f, r),
            1 => Anim(ring, ZelLookAnim.Kind.Rise, 0.9f, 2.6f, 1.4f, r),
            _ => Anim(ring, ZelLookAnim.Kind.Implode, 0.8f, 4f, 0.5f, r),
        };
        a.burst = burst;
    }

    /// <summary>The instanced drawing of the pool's units.</summary>
    public static void Pool(SceneObject go, ZelPool pool)
    {
        var ub = ZelUnitBatch.Create(go);
        ub.pool = pool;
    }

    /// <summary>The match camera's framing and the ground with its collider for the swipe.</summary>
    public static void Main(SceneObject go, ZelMain zm, int groundLayer)
    {
        // The camera is required here, even though Decorate itself accepts a null one.
        var cam = zm.mCamera!;
        ZelLookCamera.Apply(cam);
        ZelLookControls.Decorate(go, zm);
        var ground = new SceneObject("ground", go.Transform) { Layer = groundLayer };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(160f, 0.2f, 160f);
        // Centred at -0.1 with a height of 0.2, the box has its top face at y = 0, level with the
        // board, so a ray hits where the board is drawn.
        box.Center = new Vector3(0, -0.1f, 0);
        var board = new SceneObject("board", ground.Transform) { Layer = groundLayer };
        // Disc is a square one unit across, so the scale is the size itself: twice the half
        // extents covers the whole field.
        board.Transform.LocalScale = new Vector3(ZelField.HalfWidth * 2f, 1f, ZelField.HalfDepth * 2f);
        Mesh(board, ZelLookMeshes.Disc, ZelLook.Ground);
        var around = new SceneObject("surround", ground.Transform) { Layer = groundLayer };
        // Lying 0.03 lower keeps this larger square from sharing a plane with the board, where the
        // two would flicker. Its 160 matches the collider's extent.
        around.Transform.LocalPosition = new Vector3(0, -0.03f, 0);
        around.Transform.LocalScale = new Vector3(160f, 1f, 160f);
        Mesh(around, ZelLookMeshes.Disc, ZelLook.Surround);
    }
}

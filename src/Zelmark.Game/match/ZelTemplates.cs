/*
 * Builds the match's scene objects in code and registers a factory for each under a resource path.
 * EnsureRegistered is the cheap entry, and Register does the work: layers first, then templates. A
 * Make method creates a root, sets its layer where it needs one, adds components and children, and
 * leaves most of the look to ZelLookTemplates. The pool's factory loads the line and effect
 * templates by path, so those have to be registered by the time it runs.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Registers the match's templates with the resources: the five buildings, the wall, the unit, the line,
/// the effects, the pool and the controller. Shapes and colours are placeholders kept deliberately plain.
/// </summary>
public static class ZelTemplates
{
    public const string BuildLayerName = "Build";
    /// <summary>
    /// Layer numbers double as bit positions in the masks MakeMain builds, so they must stay
    /// distinct.
    /// </summary>
    public const int BuildLayer = 8;
    public const string LineLayerName = "Line";
    public const int LineLayer = 9;
    public const string GroundLayerName = "Ground";
    public const int GroundLayer = 10;

    public const string LinePath = "Prefabs/line";
    public static readonly string[] EffectPaths = { "Prefabs/eff_hit", "Prefabs/eff_increase", "Prefabs/eff_plunder" };


    /// <summary>Size of a building's collider across; the level tools check joins with the same shapes.</summary>
    public const float BuildSize = 1.2f;
    /// <summary>Size of a wall piece's collider across.</summary>
    public const float WallSize = 0.8f;

    static bool registered;

    public static void EnsureRegistered()
    {
        // The flag alone does not show that the resources still hold the templates, so two of them
        // are probed as well; if either is gone, everything is registered again.
        if (registered && Resources.HasTemplate("builds/wall") && Resources.HasTemplate("ZelPool")) return;
        Register();
    }

    public static void Register()
    {
        registered = true;
        LayerMask.Register(BuildLayerName, BuildLayer);
        LayerMask.Register(LineLayerName, LineLayer);
        LayerMask.Register(GroundLayerName, GroundLayer);
        foreach (var t in Enum.GetValues<eType>())
        {
            var type = t;
            // The path ends in the enum member's name, so renaming a member of eType changes the
            // path its building is loaded from.
            Resources.RegisterTemplate("builds/" + type, () => MakeBuild(type));
        }
        Resources.RegisterTemplate("builds/wall", MakeWall);
        Resources.RegisterTemplate("Prefabs/defcar", MakeUnit);
        Resources.RegisterTemplate(LinePath, MakeLine);
        for (int i = 0; i < EffectPaths.Length; i++)
        {
            // A for loop shares one i among its lambdas, so without this copy a factory that runs
            // after the loop would see i = 3, past the end of the three paths.
            int k = i;
            Resources.RegisterTemplate(EffectPaths[k], () => MakeEffect(k));
        }
        Resources.RegisterTemplate("ZelPool", MakePool);
        Resources.RegisterTemplate("ZelMain", MakeMain);
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPos = default)
    {
        var o = new SceneObject(name, parent.Transform);
        // The layer is read once, at creation, so a root's layer has to be set before its children
        // are added.
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = localPos;
        return o;
    }

    static T Rend<T>(SceneObject o, Material? mat) where T : Renderer, new()
    {
        var r = o.AddComponent<T>();
        r.sharedMaterial = mat;
        return r;
    }

    static MeshRenderer MeshRend(SceneObject o, Mesh mesh, Material? mat, Vector3 scale)
    {
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.Transform.LocalScale = scale;
        return Rend<MeshRenderer>(o, mat);
    }

    static SceneObject MakeBuild(eType t)
    {
        var go = SceneObject.CreateTemplate(t.ToString());
        go.Layer = BuildLayer;
        var b = go.AddComponent<ZelBuild>();
        b.type = t;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(BuildSize, 2f, BuildSize);

        var body = Child(go, "body");
        b.body = body;
        b.ani = body.AddComponent<Animator>();
        // The look returned here is passed on to Title further down, so the body has to be dressed
        // before the title.
        var look = ZelLookTemplates.Building(go, b, body, t);

        var titleGo = Child(go, "title", new Vector3(0, 1.6f, 0));
        var title = titleGo.AddComponent<ZelBuildTitle>();
        b.title = title;
        title.tfCount = Child(titleGo, "count").AddComponent<TextMesh>();
        // Set before the loop, because each lamp takes its first sprite from title.sprite.
        title.sprite = ZelPalette.LampOff;
        title.spriteOn = ZelPalette.LampOn;
        for (int k = 0; k < 3; k++)
        {
            // The slots are centred on the title: (k - 1) * 0.75 gives x = -0.75, 0 and 0.75.
            var slot = Child(titleGo, "slot" + k, new Vector3((k - 1) * 0.75f, -0.5f, 0));
            title.posNodes[k] = slot;
            var lamp = Child(slot, "lamp");
            title.toggles[k] = lamp.AddComponent<SpriteRenderer>();
            title.toggles[k].sprite = title.sprite;
            title.toggles[k].billboard = true;
            var mark = Child(lamp, "mark");
            mark.SetActive(false);
        }
        title.x2 = Child(titleGo, "x2", new Vector3(0.8f, 0.3f, 0));
        title.x2.SetActive(false);
        ZelLookTemplates.Title(look, title);

        b.eff_camp = ZelLookTemplates.RingEffect(go, "eff_camp", ZelLook.CampEffects, ZelLookAnim.Kind.Burst, 0.55f, 1f, 4.2f, 0.05f);
        b.eff_lv = ZelLookTemplates.RingEffect(go, "eff_lv", ZelLook.CampEffects, ZelLookAnim.Kind.Rise, 0.7f, 2.6f, 1.6f, 0.1f);
        b.eff_select = ZelLookTemplates.RingEffect(go, "eff_select", ZelLook.SelectEffects, ZelLookAnim.Kind.Pulse, 0.9f, 2.6f, 3.0f, 0.04f);
        b.eff_frozen = ZelLookTemplates.Frozen(go);
        return go;
    }

    static SceneObject MakeWall()
    {
        var go = SceneObject.CreateTemplate("wall");
        go.Layer = BuildLayer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(WallSize, 2f, WallSize);
        ZelLookTemplates.Wall(go);
        return go;
    }

    static SceneObject MakeUnit()
    {
        var go = SceneObject.CreateTemplate("defcar");
        var p = go.AddComponent<ZelPlayer>();
        p.meshs = ZelLookMeshes.Units;
        p.mFilter = go.AddComponent<MeshFilter>();
        // Units start on the first mesh, so ZelLookMeshes.Units must hold at least one.
        p.mFilter.mesh = p.meshs[0];
        // Drawn by the pool's instanced unit batch, not one renderer each.
        return go;
    }

    static SceneObject MakeLine()
    {
        var go = SceneObject.CreateTemplate("line");
        go.Layer = LineLayer;
        var l = go.AddComponent<ZelLine>();
        l.line = go.AddComponent<LineRenderer>();
        ZelLookTemplates.Line(l.line);
        l.box = go.AddComponent<BoxCollider>();
        // The collider starts disabled and stays so until other code enables it.
        l.box.Enabled = false;
        return go;
    }

    static SceneObject MakeEffect(int k)
    {
        // Cuts the folder off the path, so Prefabs/eff_hit gives eff_hit; a path shorter than the
        // prefix would throw.
        var go = SceneObject.CreateTemplate(EffectPaths[k].Substring("Prefabs/".Length));
        ZelLookTemplates.PoolEffect(go, k);
        return go;
    }

    static SceneObject MakePool()
    {
        var go = SceneObject.CreateTemplate("ZelPool");
        var pool = go.AddComponent<ZelPool>();
        pool.lineRoot = Child(go, "lines").Transform;
        pool.npcRoot = Child(go, "units").Transform;
        pool.effRoot = Child(go, "effects").Transform;
        pool.lineTemp = Resources.Load<SceneObject>(LinePath)!.GetComponent<ZelLine>();
        // Keeps the order of EffectPaths, so effTemps[k] is the template registered with
        // MakeEffect(k).
        pool.effTemps = EffectPaths.Select(p => Resources.Load<SceneObject>(p)!).ToArray();
        pool.mat1 = ZelLook.Body(eCamp.None);
        pool.mat2 = ZelLook.Body(eCamp.Main);
        pool.mat3 = ZelLook.Body(eCamp.Green);
        pool.mat4 = ZelLook.Body(eCamp.Yellow);
        pool.mat5 = ZelLook.Body(eCamp.Red);
        // Enum.GetValues sorts by value, so as long as the camps are numbered from 0 without gaps,
        // a camp's value is also its index in mats_glow and lines. A gap would shift the camps
        // after it.
        pool.mats_glow = Enum.GetValues<eCamp>().Select(ZelLook.Glow).ToArray();
        pool.lines = Enum.GetValues<eCamp>().Select(ZelLook.Line).ToArray();
        ZelLookTemplates.Pool(go, pool);
        pool.grayMat = Graphic.GreyMaterial;
        return go;
    }

    static SceneObject MakeMain()
    {
        var go = SceneObject.CreateTemplate("ZelMain");
        // Inactive so the caller can set isTest before the controller wakes.
        go.SetActive(false);
        var zm = go.AddComponent<ZelMain>();
        var cam = Child(go, "MatchCamera");
        zm.mCamera = cam.AddComponent<Camera>();
        zm.line = Child(go, "dragLine").AddComponent<LineRenderer>();
        zm.taril = Child(go, "trail").AddComponent<TrailRenderer>();
        zm.lstart = Child(go, "lstart");
        zm.lend = Child(go, "lend");
        zm.build = 1 << BuildLayer;
        zm.toLineMask = 1 << BuildLayer;
        zm.deleteLineMask = 1 << LineLayer;
        zm.groundLineMask = 1 << GroundLayer;
        ZelLookTemplates.Main(go, zm, GroundLayer);
        return go;
    }
}

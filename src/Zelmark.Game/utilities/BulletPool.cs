using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Keeps the bullets: a pool per kind made from the template of that name, and the bullets in flight, each
/// advanced once on every physics step.
/// </summary>
public sealed class BulletPool : MonoResSingleton<BulletPool>
{
    public List<XBullet> temps = new();
    public List<XBullet> list = new();
    public Dictionary<string, SceneObjectPool<XBullet>> poolDic = new();
    readonly List<XBullet> stepping = new();

    public static bool Has => m_instance;

    /// <summary>Registers the default pool template (one small bullet, "Bullet1") unless one is registered.</summary>
    public static void RegisterDefault()
    {
        if (Resources.HasTemplate(nameof(BulletPool))) return;
        Resources.RegisterTemplate(nameof(BulletPool), () =>
        {
            var root = SceneObject.CreateTemplate(nameof(BulletPool));
            var pool = root.AddComponent<BulletPool>();
            var b = new SceneObject(eBulletName.Bullet1.ToString());
            b.Transform.SetParent(root.Transform, false);
            b.Transform.LocalScale = new System.Numerics.Vector3(0.3f);
            b.AddComponent<MeshFilter>().mesh = Primitives.Sphere;
            b.AddComponent<MeshRenderer>().sharedMaterial = new Material { Name = "bullet", Color = new Color(1f, 0.85f, 0.2f) };
            b.AddComponent<BoxCollider>().IsTrigger = true;
            b.AddComponent<Rigidbody>().isKinematic = true;
            pool.temps.Add(b.AddComponent<XBullet>());
            b.SetActive(false);
            return root;
        });
    }

    public SceneObjectPool<XBullet>? getPool(string name)
    {
        if (poolDic.TryGetValue(name, out var pool)) return pool;
        XBullet? temp = null;
        foreach (var t in temps) if (t && t.SceneObject.Name == name) { temp = t; break; }
        if (temp == null) { Log.Error("BulletPool: no bullet template " + name); return null; }
        pool = new SceneObjectPool<XBullet>(temp.SceneObject, null, null, Transform);
        poolDic[name] = pool;
        return pool;
    }

    public XBullet? Creat(string name)
    {
        var b = getPool(name)?.Get();
        if (b == null) return null;
        b.SceneObject.Name = name;
        list.Add(b);
        return b;
    }

    public void Release(XBullet bullet)
    {
        if (!list.Remove(bullet)) return;   // returned already: never twice into the pool
        bullet.launcher = null;
        if (poolDic.TryGetValue(bullet.url, out var pool)) pool.Release(bullet);
        else SceneObject.Destroy(bullet.SceneObject);
    }

    protected override void FixedUpdate()
    {
        // A copy: a bullet that ends during the step leaves the list, the others still advance once.
        stepping.Clear();
        stepping.AddRange(list);
        float dt = Time.FixedDeltaTime;
        foreach (var b in stepping) if (b) b.UpdateLogic(dt);
    }
}

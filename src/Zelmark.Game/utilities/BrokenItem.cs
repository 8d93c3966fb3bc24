using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// A model of separate mesh pieces that bursts on request: every piece becomes a free body pushed away from
/// the burst centre; after <see cref="time"/> seconds the pieces freeze and the model is whole again (or
/// removed, with <see cref="autoDestory"/>).
/// </summary>
public sealed class BrokenItem : Behaviour, ISerializeField
{
    public Vector3 center;
    public Vector2 powerRang = new(2, 7);
    public float time = 2f;
    public bool autoDestory;
    public Rigidbody[] Rigidbodys = Array.Empty<Rigidbody>();
    public Vector3[] posArr = Array.Empty<Vector3>();
    public Vector3[] rotateArr = Array.Empty<Vector3>();
    public bool isTrigger;
    public bool isInit;
    public float curTime = -1f;

    public bool IsPlaying => curTime >= 0;

    public static BrokenItem? GetBroken(SceneObject go) => go.GetComponent<BrokenItem>();

    public static BrokenItem? PlayBroken(SceneObject go, float x, float y, float z)
    {
        var b = GetBroken(go);
        b?.PlayByPos(x, y, z);
        return b;
    }

    public void PlayByPos(float x, float y, float z)
    {
        center = new Vector3(x, y, z) - Transform.Position;
        Play();
    }

    /// <summary>
    /// The authoring step: every mesh below gets a collider of its mesh's box (the engine has no convex
    /// mesh colliders) and a kinematic, fully frozen body, collected in mesh order.
    /// </summary>
    public void SerializeFieldInfo()
    {
        var list = new List<Rigidbody>();
        foreach (var f in GetComponentsInChildren<MeshFilter>(true))
        {
            if (f.mesh == null || ReferenceEquals(f.SceneObject, SceneObject)) continue;
            var go = f.SceneObject;
            var box = go.GetComponent<BoxCollider>() ?? go.AddComponent<BoxCollider>();
            var (min, max) = f.mesh.Bounds;
            box.Size = max - min;
            box.Center = (min + max) * 0.5f;
            box.IsTrigger = isTrigger;
            box.Enabled = true;
            var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.freezeAll = true;
            rb.interpolate = true;
            rb.useGravity = true;
            list.Add(rb);
        }
        Rigidbodys = list.ToArray();
    }

    public void Play()
    {
        if (!isInit) Record();
        curTime = 0;
        foreach (var rb in Rigidbodys)
        {
            if (!rb) continue;
            rb.isKinematic = false;
            rb.freezeAll = false;
            var f = rb.GetComponent<MeshFilter>();
            var (min, max) = f?.mesh?.Bounds ?? (Vector3.Zero, Vector3.Zero);
            var dir = PushDirection((min + max) * 0.5f + rb.Transform.LocalPosition, center);
            rb.AddForce(dir * Rand.Range(powerRang.X, powerRang.Y));
        }
    }

    /// <summary>From the burst centre to the piece, unnormalised (farther pieces are pushed harder); −x when they coincide.</summary>
    public static Vector3 PushDirection(Vector3 piece, Vector3 burstCentre)
    {
        var d = piece - burstCentre;
        return d.Length() < 0.01f ? new Vector3(-1, 0, 0) : d;
    }

    void Record()
    {
        posArr = new Vector3[Rigidbodys.Length];
        rotateArr = new Vector3[Rigidbodys.Length];
        for (int i = 0; i < Rigidbodys.Length; i++)
        {
            if (!Rigidbodys[i]) continue;
            posArr[i] = Rigidbodys[i].Transform.LocalPosition;
            rotateArr[i] = Rigidbodys[i].Transform.LocalEulerAngles;
        }
        isInit = true;
    }

    protected override void Update()
    {
        if (!isInit) return;
        if (IsPlaying)
        {
            curTime += Time.DeltaTime;
            if (curTime >= time) Stop();
        }
        else PutBack();
    }

    void PutBack()
    {
        for (int i = 0; i < Rigidbodys.Length && i < posArr.Length; i++)
        {
            if (!Rigidbodys[i]) continue;
            Rigidbodys[i].Transform.LocalPosition = posArr[i];
            Rigidbodys[i].Transform.LocalEulerAngles = rotateArr[i];
        }
    }

    public void Stop()
    {
        curTime = -1;
        foreach (var rb in Rigidbodys)
        {
            if (!rb) continue;
            rb.isKinematic = true;
            rb.freezeAll = true;
        }
        if (autoDestory) SceneObject.Destroy(SceneObject);
    }

    public void Reset()
    {
        if (isInit) PutBack();
        Stop();
    }
}

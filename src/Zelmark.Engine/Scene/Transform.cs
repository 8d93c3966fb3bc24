using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. Y is up, +Z is forward, +X is right.
/// Matrices use System.Numerics' row-vector convention (v * M); world = local * parent.world.
/// </summary>
public class Transform : Component
{
    [CloneIgnore] internal Transform? parent;
    [CloneIgnore] internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    [CloneIgnore] Matrix4x4 world = Matrix4x4.Identity;
    [CloneIgnore] bool dirty = true;
    /// <summary>Moves on whenever the world matrix may have changed (this transform or a parent moved, or a new parent).</summary>
    [CloneIgnore] internal uint version;
    /// <summary>The inverse of <see cref="world"/>, valid until the next change (children are placed through it often).</summary>
    [CloneIgnore] Matrix4x4 worldInv = Matrix4x4.Identity;
    [CloneIgnore] bool invValid;
    /// <summary>The renderers on this object whose items are kept between frames (told when it moves).</summary>
    [CloneIgnore] internal Renderer? kept;
    /// <summary>Keeps this transform's position (and turn) itself and brings them in only when the transform is read or written.</summary>
    [CloneIgnore] ITransformSource? source;

    /// <summary>
    /// Lets an owner that moves many times between reads (a unit walking every logic step) keep the position
    /// itself: every read or write of this transform first asks it to bring the position in. Only for a
    /// transform without children: theirs would not learn of a move the owner has not handed over.
    /// </summary>
    public void KeepPositionIn(ITransformSource? owner)
    {
        if (owner != null && children.Count > 0)
            throw new InvalidOperationException(sceneObject.Name + ": a transform with children cannot keep its position elsewhere");
        // A renderer already keeping its items would never learn of the owner's moves.
        if (owner != null && kept != null)
            throw new InvalidOperationException(sceneObject.Name + ": a transform whose renderers keep their items cannot keep its position elsewhere");
        source = owner;
    }

    /// <summary>An owner keeps the position (see <see cref="KeepPositionIn"/>): it moves without marking the transform.</summary>
    internal bool KeepsPositionElsewhere => source != null;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Virtual so a rectangle layout can derive the position from its anchors.</summary>
    public virtual Vector3 LocalPosition
    {
        get { source?.BringIn(); return localPosition; }
        set { source?.BringIn(); localPosition = value; localValid = false; MarkDirty(); }
    }
    public Quaternion LocalRotation
    {
        get { source?.BringIn(); return localRotation; }
        set { source?.BringIn(); localRotation = Quaternion.Normalize(value); localValid = false; MarkDirty(); }
    }
    public Vector3 LocalScale { get => localScale; set { localScale = value; localValid = false; MarkDirty(); } }

    /// <summary>
    /// <see cref="LocalMatrix"/> as last made, valid until this transform's own position, rotation or scale
    /// changes: the children of a moving object keep theirs. Not for a rectangle layout, whose position follows its parent.
    /// </summary>
    [CloneIgnore] Matrix4x4 local;
    [CloneIgnore] bool localValid;
    [CloneIgnore] readonly bool keepsLocal;

    public Transform() => keepsLocal = GetType() == typeof(Transform);

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(LocalRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    /// <summary>Scale, then rotation, then translation; written out, as the product of the three has these entries.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            source?.BringIn();
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            var s = localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            var p = LocalPosition;
            m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
            return m;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return world;
        }
    }

    /// <summary>The world matrix without a copy (renderers read it every frame).</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return ref world;
        }
    }

    /// <summary>The world matrix is the identity (valid while not dirty): children are placed without a matrix.</summary>
    [CloneIgnore] bool worldIdentity;

    void UpdateWorld()
    {
        source?.BringIn();
        if (!dirty) return;
        if (!keepsLocal) local = LocalMatrix;
        else if (!localValid) { local = LocalMatrix; localValid = true; }
        if (parent == null) world = local;
        else world = local * parent.WorldMatrix;
        worldIdentity = world.IsIdentity;
        dirty = false;
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            source?.BringIn();
            if (dirty || !invValid)
            {
                Matrix4x4.Invert(LocalToWorld, out worldInv);
                invValid = true;
            }
            return worldInv;
        }
    }

    public Vector3 Position
    {
        get
        {
            source?.BringIn();
            if (!dirty) return new Vector3(world.M41, world.M42, world.M43);
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            source?.BringIn();
            var p = parent;
            if (p == null) { LocalPosition = value; return; }
            if (p.dirty) p.UpdateWorld();
            // Under a parent at the origin (pooled units, many times a frame): what the transform by the
            // identity gives, to the bit (adding +0 turns -0 into +0 as it does), without the matrices.
            if (!p.worldIdentity) LocalPosition = Vector3.Transform(value, p.WorldToLocal);
            else if (!keepsLocal) LocalPosition = value + Vector3.Zero;
            else
            {
                // What the plain setter does, without the calls: a unit's transform is rarely read, so it stays dirty.
                localPosition = value + Vector3.Zero;
                localValid = false;
                if (!dirty) MarkDirty();
            }
        }
    }

    public Quaternion Rotation
    {
        get { source?.BringIn(); return parent == null ? localRotation : parent.Rotation * localRotation; }
        set { source?.BringIn(); LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value; }
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void Translate(Vector3 delta) => Position += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * MathUtil.FromEuler(eulerDegrees);
    /// <summary>Rotates about an axis of the object's own space.</summary>
    public void Rotate(Vector3 axis, float degrees) => LocalRotation = LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under itself");
        var so = sceneObject;
        bool wasActive = !so.isTemplate && so.ActiveInHierarchy;
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        if (parent != null) parent.children.Remove(this);
        else if (!so.isTemplate) World.Current.RemoveRoot(so);
        SetParentInternal(newParent);
        if (newParent == null && !so.isTemplate) World.Current.AddRoot(so);
        if (worldPositionStays)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y, ps.Z == 0 ? ws.Z : ws.Z / ps.Z);
        }
        bool nowActive = !so.isTemplate && so.ActiveInHierarchy;
        if (!wasActive && nowActive) Lifecycle.Activate(so);
        else if (wasActive && !nowActive) Lifecycle.Deactivate(so);
    }

    internal void SetParentInternal(Transform? newParent)
    {
        if (newParent?.source != null)
            throw new InvalidOperationException(newParent.sceneObject.Name + " keeps its position elsewhere and cannot take children");
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.sceneObject.isTemplate) MarkTemplate(sceneObject);
        }
        sceneObject.RefreshActive();
        MarkDirty();
    }

    static void MarkTemplate(SceneObject o)
    {
        o.isTemplate = true;
        foreach (var c in o.Transform.children) MarkTemplate(c.sceneObject);
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Transform? next = null;
            foreach (var c in cur.children)
                if (c.sceneObject.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.sceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    internal void MarkDirty()
    {
        // A transform is made clean only after its parent (LocalToWorld), so below a dirty one all are dirty.
        if (dirty) return;
        dirty = true;
        version++;
        invValid = false;
        for (var r = kept; r != null; r = r.nextOnObject) r.Moved();
        foreach (var c in children) c.MarkDirty();
        OnTransformChanged();
    }

    internal void AddKept(Renderer r)
    {
        r.nextOnObject = kept;
        kept = r;
    }

    internal void RemoveKept(Renderer r)
    {
        if (ReferenceEquals(kept, r)) kept = r.nextOnObject;
        else
            for (var k = kept; k != null; k = k.nextOnObject)
                if (ReferenceEquals(k.nextOnObject, r)) { k.nextOnObject = r.nextOnObject; break; }
        r.nextOnObject = null;
    }

    /// <summary>Something the kept renderers here read besides the transform changed (layer, components).</summary>
    internal void KeptChanged()
    {
        for (var r = kept; r != null; r = r.nextOnObject) r.Changed();
    }

    protected virtual void OnTransformChanged() { }
}

/// <summary>An owner that keeps a transform's position itself (see <see cref="Transform.KeepPositionIn"/>).</summary>
public interface ITransformSource
{
    /// <summary>Writes the position it keeps into the transform, if the transform is behind it.</summary>
    void BringIn();
}

namespace Zelmark.Engine;

/// <summary>A node of the scene: a name, an activation flag, a layer, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    /// <summary>Kept up to date on every change of activation, parent or destruction: read for every renderer and behaviour each frame.</summary>
    internal bool activeInHierarchy = true;
    internal bool isTemplate;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal bool persistent;

    public string Name { get; set; }
    int layer;
    public int Layer { get => layer; set { if (layer == value) return; layer = value; Transform?.KeptChanged(); } }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>A live object in the current world, optionally under a parent.</summary>
    public SceneObject(string name = "New Object", Transform? parent = null) : this(name, parent, false) { }

    internal SceneObject(string name, Transform? parent, bool template, bool rect = false)
    {
        Name = name;
        isTemplate = template || (parent != null && parent.SceneObject.isTemplate);
        Transform = rect ? new RectTransform() : new Transform();
        Transform.sceneObject = this;
        components.Add(Transform);
        if (parent != null) Transform.SetParentInternal(parent);
        else if (!isTemplate) World.Current.AddRoot(this);
    }

    /// <summary>A template: kept outside the world, never updated, copied with <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true);

    /// <summary>An object whose transform is a <see cref="RectTransform"/> (user interface).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null, bool template = false) => new(name, parent, template, true);

    public bool IsTemplate => isTemplate;
    public bool IsDestroyed => destroyed;
    public bool IsPersistent => Transform.Root.SceneObject.persistent;
    public bool ActiveSelf => activeSelf;

    /// <summary>Not destroyed, and this object and all its parents active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Brings <see cref="activeInHierarchy"/> of this object and below it in line after a change.</summary>
    internal void RefreshActive()
    {
        var p = Transform.parent;
        bool v = !destroyed && activeSelf && (p == null || p.sceneObject.activeInHierarchy);
        if (v == activeInHierarchy) return;
        activeInHierarchy = v;
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.RefreshActive();
    }

    /// <summary>Live (not a template, not destroyed) and active in hierarchy.</summary>
    internal bool IsLiveActive => !isTemplate && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool parentActive = Transform.parent == null || Transform.parent.sceneObject.ActiveInHierarchy;
        activeSelf = value;
        RefreshActive();
        if (isTemplate || !parentActive) return;
        // A pooled plain object (no behaviours, no children, already awake) has nothing to wake or put to sleep.
        if (IsPlainLeaf()) return;
        if (value) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    bool IsPlainLeaf()
    {
        if (Transform.children.Count > 0) return false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour || !c.awoken) return false;
        }
        return true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("cannot create " + type));
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.sceneObject = this;
        components.Add(c);
        // A mesh renderer draws the mesh of the filter it finds.
        Transform.KeptChanged();
        if (!isTemplate && ActiveInHierarchy) Lifecycle.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var r = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>True for an object that exists and is not destroyed.</summary>
    public static implicit operator bool(SceneObject? o) => o != null && !o.destroyed;

    // ---- object-level operations ----

    /// <summary>Deep copy of a hierarchy; references that point inside the copied hierarchy are remapped to the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(original, parent, false, activate: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Cloner.ActivateCopy(copy);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        int index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    /// <summary>Destroyed at the end of the frame (after OnDisable and OnDestroy).</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o == null || o.destroyed || o.pendingDestroy) return;
        if (o.isTemplate) { DestroyImmediate(o); return; }
        o.pendingDestroy = true;
        World.Current.QueueDestroy(o);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform t) { Destroy(t.SceneObject); return; }
        if (c.sceneObject.isTemplate) { Lifecycle.DestroyComponentNow(c); return; }
        c.pendingDestroy = true;
        World.Current.QueueDestroy(c);
    }

    public static void DestroyImmediate(SceneObject o) => Lifecycle.DestroyNow(o);

    /// <summary>Keep the root of this object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        root.persistent = true;
    }

    /// <summary>The first active live object with this name (a path with '/' is looked up from the roots).</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}

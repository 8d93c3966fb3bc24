namespace Zelmark.Engine;

/// <summary>
/// Something that puts items into the frame's render list while it is enabled and its object is active.
/// Materials are shared by reference; <see cref="material"/> makes a private copy on first use.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material[] materials = Array.Empty<Material>();
    [CloneIgnore] bool ownsMaterial;
    [CloneIgnore] internal int registeredSlot = -1;
    // Kept between frames (see RenderSystem): whether its items are kept, whether they are out of date (or
    // only their place, the object or a parent having moved), and the next kept renderer on the same object.
    [CloneIgnore] internal bool kept, stale, moved;
    [CloneIgnore] internal Renderer? nextOnObject;
    int order;

    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            ownsMaterial = false;
            Changed();
            if (value == null) { materials = Array.Empty<Material>(); return; }
            if (materials.Length == 0) materials = new Material[1];
            else if (ReferenceEquals(materials[0], value)) return;
            else materials = (Material[])materials.Clone();
            materials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of the first material (made on first read), so changes stay here.</summary>
    public Material? material
    {
        get
        {
            if (materials.Length == 0) return null;
            if (!ownsMaterial)
            {
                var copy = (Material[])materials.Clone();
                copy[0] = new Material(materials[0]) { Name = materials[0].Name + " (Instance)" };
                materials = copy;
                ownsMaterial = true;
                Changed();
            }
            return materials[0];
        }
        set { sharedMaterial = value; ownsMaterial = value != null; }
    }

    public Material[] sharedMaterials
    {
        get => materials;
        set { materials = value ?? Array.Empty<Material>(); ownsMaterial = false; Changed(); }
    }

    /// <summary>Drawn only by cameras whose culling mask contains the object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Items are sorted by this among transparent things of one queue.</summary>
    public int sortingOrder { get => order; set { if (order == value) return; order = value; Changed(); } }

    /// <summary>Adds this frame's items to the list.</summary>
    protected internal abstract void Collect(RenderList list);

    /// <summary>
    /// Whether the items depend only on this renderer's settings, its object's transform and layer, and the
    /// assets they name, so they can be kept between frames and made again only after a change (a setter of
    /// such a renderer calls <see cref="Changed"/>). Renderers that draw something new every frame say no.
    /// </summary>
    internal virtual bool KeepsItems => false;

    /// <summary>A kept renderer puts its items in its slots (or drops them): <see cref="RenderSystem.PutMesh"/> and the like.</summary>
    internal virtual void Keep() { }

    /// <summary>Only the object or a parent moved since <see cref="Keep"/>: the kept items' places made again.</summary>
    internal virtual void KeepMoved() => Keep();

    /// <summary>A setting the items are made from changed: they are made again for the next list.</summary>
    protected internal void Changed()
    {
        if (!kept || stale) return;
        stale = true;
        if (!moved) RenderSystem.Queue(this);
    }

    /// <summary>The object or a parent moved: the kept items' places are made again for the next list.</summary>
    internal void Moved()
    {
        if (!kept || stale || moved) return;
        moved = true;
        RenderSystem.Queue(this);
    }

    protected internal override void OnEnable() => RenderSystem.Add(this);
    protected internal override void OnDisable() => RenderSystem.Remove(this);
    protected internal override void OnDestroy() => RenderSystem.Remove(this);

    /// <summary>Copies of a renderer start sharing the original's materials.</summary>
    protected internal override void OnCloned()
    {
        ownsMaterial = false; registeredSlot = -1;
        kept = stale = moved = false; nextOnObject = null;
    }
}

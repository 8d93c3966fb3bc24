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

    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            ownsMaterial = false;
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
            }
            return materials[0];
        }
        set { sharedMaterial = value; ownsMaterial = value != null; }
    }

    public Material[] sharedMaterials
    {
        get => materials;
        set { materials = value ?? Array.Empty<Material>(); ownsMaterial = false; }
    }

    /// <summary>Drawn only by cameras whose culling mask contains the object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Items are sorted by this among transparent things of one queue.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Adds this frame's items to the list.</summary>
    protected internal abstract void Collect(RenderList list);

    protected internal override void OnEnable() => RenderSystem.Add(this);
    protected internal override void OnDisable() => RenderSystem.Remove(this);
    protected internal override void OnDestroy() => RenderSystem.Remove(this);

    /// <summary>Copies of a renderer start sharing the original's materials.</summary>
    protected internal override void OnCloned() { ownsMaterial = false; registeredSlot = -1; }
}

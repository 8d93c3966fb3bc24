using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material and the object's world matrix.</summary>
public sealed class MeshRenderer : Renderer
{
    static Material? fallback;
    [CloneIgnore] MeshFilter? filter;

    /// <summary>White lit material for renderers that have none.</summary>
    public static Material DefaultMaterial => fallback ??= new Material { Name = "Default" };

    /// <summary>Draw a soft blob shadow on the ground plane (y = <see cref="Lighting.GroundHeight"/>) under the mesh.</summary>
    public bool castShadow { get => shadow; set { if (shadow == value) return; shadow = value; Changed(); } }
    bool shadow;

    // Its item is the filter's mesh at the object's world matrix: kept until one of them changes.
    internal override bool KeepsItems => true;

    protected internal override void Collect(RenderList list)
    {
        if (!Make(out var item)) return;
        list.Meshes.Add(item);
        if (castShadow && Shadow(item.Mesh, item.World, out var s)) list.Sprites.Add(s);
    }

    internal override void Keep()
    {
        if (!Make(out var item)) { RenderSystem.DropMesh(this); RenderSystem.DropSprite(this); return; }
        RenderSystem.PutMesh(this, item);
        if (castShadow && Shadow(item.Mesh, item.World, out var s)) RenderSystem.PutSprite(this, s);
        else RenderSystem.DropSprite(this);
    }

    internal override void KeepMoved()
    {
        // No item: moving brings none (no mesh); else only the matrix and the shadow under it change.
        if (!RenderSystem.HasItem(this, RenderSystem.MeshKind)) return;
        ref var it = ref RenderSystem.MeshAt(this);
        it.World = Transform.WorldMatrix;
        if (castShadow && Shadow(it.Mesh, it.World, out var s)) RenderSystem.PutSprite(this, s);
        else RenderSystem.DropSprite(this);
    }

    bool Make(out MeshItem item)
    {
        if (filter == null || filter.IsDestroyed || !ReferenceEquals(filter.SceneObject, SceneObject)) filter = GetComponent<MeshFilter>();
        var mesh = filter?.mesh;
        if (mesh == null || mesh.Triangles.Length == 0) { item = default; return false; }
        item = new MeshItem { Mesh = mesh, Material = sharedMaterial ?? DefaultMaterial, World = Transform.WorldMatrix, Layer = Layer, Order = sortingOrder };
        return true;
    }

    bool Shadow(Mesh mesh, in Matrix4x4 world, out SpriteItem item)
    {
        item = default;
        var (min, max) = mesh.Bounds;
        var c = System.Numerics.Vector3.Transform((min + max) * 0.5f, world);
        float sx = new System.Numerics.Vector3(world.M11, world.M12, world.M13).Length() * (max.X - min.X);
        float sz = new System.Numerics.Vector3(world.M31, world.M32, world.M33).Length() * (max.Z - min.Z);
        float height = c.Y - Lighting.GroundHeight;
        if (height < -0.01f) return false;
        // Wider and fainter the higher the thing floats; pushed a little away from the light.
        float spread = 1.35f + height * 0.25f;
        var d = Lighting.Direction;
        var offset = d.Y < -0.1f ? new System.Numerics.Vector3(d.X, 0, d.Z) * (height / -d.Y) * 0.35f : default;
        var shade = Lighting.ShadowColor;
        shade.A *= Math.Clamp(1f - height * 0.15f, 0.2f, 1f);
        var m = new Matrix4x4(
            sx * spread, 0, 0, 0,
            0, 0, sz * spread, 0,
            0, 1, 0, 0,
            c.X + offset.X, Lighting.GroundHeight + 0.004f, c.Z + offset.Z, 1);
        item = new SpriteItem { Sprite = ShadowSprite, World = m, Color = shade, Layer = Layer, OnGround = true };
        return true;
    }

    static Sprite? shadowSprite;
    static Sprite ShadowSprite => shadowSprite ??= Sprite.Create(ProceduralTextures.SoftCircle(64), "shadow");

    protected internal override void OnCloned() { base.OnCloned(); filter = null; }
}

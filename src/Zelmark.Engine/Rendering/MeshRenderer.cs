namespace Zelmark.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material and the object's world matrix.</summary>
public sealed class MeshRenderer : Renderer
{
    static Material? fallback;
    [CloneIgnore] MeshFilter? filter;

    /// <summary>White lit material for renderers that have none.</summary>
    public static Material DefaultMaterial => fallback ??= new Material { Name = "Default" };

    protected internal override void Collect(RenderList list)
    {
        if (filter == null || filter.IsDestroyed || !ReferenceEquals(filter.SceneObject, SceneObject)) filter = GetComponent<MeshFilter>();
        var mesh = filter?.mesh;
        if (mesh == null || mesh.Triangles.Length == 0) return;
        list.Meshes.Add(new MeshItem { Mesh = mesh, Material = sharedMaterial ?? DefaultMaterial, World = Transform.LocalToWorld, Layer = Layer, Order = sortingOrder });
    }

    protected internal override void OnCloned() { base.OnCloned(); filter = null; }
}

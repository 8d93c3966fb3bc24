namespace Zelmark.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? m;
    public Mesh? mesh { get => m; set { if (ReferenceEquals(m, value)) return; m = value; if (sceneObject != null) Transform.KeptChanged(); } }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/*
 * Lays out a column by row field of hexagons in the XZ plane and draws it each frame. The first
 * Update calls Build, which collects world matrices in lists and copies each list to an array;
 * Update then issues one instanced draw per array. The matrices are a snapshot, so moving the
 * object or changing column or row shows only after another Build.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>A large field of flat hexagonal tiles drawn with instanced batches of at most 1023 tiles.</summary>
public sealed class TileMapBox : Behaviour
{
    public const float OuterRadius = 1f;
    public const float InnerRadius = 0.8660254f;
    public const int BatchSize = 1023;

    public SceneObject? temp;
    public int column = 100;
    public int row = 100;
    public Mesh? mesh;
    public Mesh? mesh2;
    public Material? mat;
    public List<List<Matrix4x4>> matrices = new();
    readonly List<Matrix4x4[]> batches = new();
    [CloneIgnore] bool built;

    /// <summary>
    /// Odd rows shift by half a tile width and rows lie 1.5 apart, so the hexagons interlock: tile
    /// (0, 1) sits at x 0.866, z 1.5.
    /// </summary>
    public static Vector3 TilePosition(int i, int j) =>
        new(i * 2f * InnerRadius + ((j & 1) == 1 ? InnerRadius : 0f), 0f, j * 1.5f);

    public static Mesh HexMesh()
    {
        var m = new Mesh
        {
            Name = "hexagon",
            Vertices = new[]
            {
                Vector3.Zero, new(0, 0, OuterRadius), new(InnerRadius, 0, 0.5f), new(InnerRadius, 0, -0.5f),
                new(0, 0, -OuterRadius), new(-InnerRadius, 0, -0.5f), new(-InnerRadius, 0, 0.5f),
            },
            Triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 1 },
        };
        m.UV = new Vector2[m.Vertices.Length];
        m.RecalculateNormals();
        return m;
    }

    protected override void Update()
    {
        if (!built) Build();
        if (mesh == null) return;
        var material = mat ?? MeshRenderer.DefaultMaterial;
        for (int b = 0; b < batches.Count; b++)
            Graphics.DrawMeshInstanced(mesh, material, batches[b], batches[b].Length, null, SceneObject.Layer);
    }

    /// <summary>Makes the hexagon and every tile transform; runs once, on the first frame.</summary>
    public void Build()
    {
        built = true;
        mesh ??= HexMesh();
        matrices.Clear();
        batches.Clear();
        var probe = temp;
        bool ownProbe = probe == null;
        // The probe turns each local tile position into a world matrix. A supplied temp brings its
        // own parent, rotation and scale, and stays at the last tile.
        if (ownProbe)
        {
            probe = new SceneObject("tile probe");
            probe.Transform.SetParent(Transform, false);
        }
        var current = new List<Matrix4x4>();
        matrices.Add(current);
        for (int i = 0; i < column; i++)
            for (int j = 0; j < row; j++)
            {
                probe!.Transform.LocalPosition = TilePosition(i, j);
                // Opens a new list before tile 1024: 100 × 100 tiles make ten lists, the last
                // holding 793.
                if (current.Count > BatchSize - 1)
                {
                    current = new List<Matrix4x4>();
                    matrices.Add(current);
                }
                current.Add(probe.Transform.LocalToWorld);
            }
        if (ownProbe) SceneObject.Destroy(probe);
        foreach (var list in matrices) if (list.Count > 0) batches.Add(list.ToArray());
    }
}

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Orders a frame's opaque mesh items so that items of the same mesh and look (lit or not, texture, emission)
/// stand next to each other: each such run is one instanced draw, the colour going with each instance. Ties
/// keep the list order.
/// </summary>
internal sealed class OpaqueRuns
{
    readonly List<int> order = new();
    readonly Comparison<int> compare;
    List<MeshItem>? items;

    public OpaqueRuns() => compare = Compare;

    /// <summary>Indices into the frame's mesh list, in drawing order once sorted.</summary>
    public List<int> Order => order;

    public void Sort(List<MeshItem> meshes)
    {
        items = meshes;
        try { order.Sort(compare); }
        finally { items = null; }
    }

    /// <summary>The end (exclusive) of the run that starts at <paramref name="start"/> in the sorted order.</summary>
    public int RunEnd(List<MeshItem> meshes, int start)
    {
        var first = meshes[order[start]];
        int end = start + 1;
        while (end < order.Count && ReferenceEquals(meshes[order[end]].Mesh, first.Mesh) && SameLook(meshes[order[end]].Material, first.Material)) end++;
        return end;
    }

    /// <summary>Drawn alike apart from the colour.</summary>
    public static bool SameLook(Material a, Material b) => ReferenceEquals(a, b) ||
        ((a.Shader == ShaderKind.Lit) == (b.Shader == ShaderKind.Lit) && ReferenceEquals(a.MainTexture, b.MainTexture) && a.Emission == b.Emission);

    int Compare(int a, int b)
    {
        var x = items![a]; var y = items[b];
        int c = Asset.SerialOf(x.Mesh).CompareTo(Asset.SerialOf(y.Mesh));
        if (c == 0) c = (x.Material.Shader == ShaderKind.Lit).CompareTo(y.Material.Shader == ShaderKind.Lit);
        if (c == 0) c = Asset.SerialOf(x.Material.MainTexture).CompareTo(Asset.SerialOf(y.Material.MainTexture));
        if (c == 0) c = x.Material.Emission.R.CompareTo(y.Material.Emission.R);
        if (c == 0) c = x.Material.Emission.G.CompareTo(y.Material.Emission.G);
        if (c == 0) c = x.Material.Emission.B.CompareTo(y.Material.Emission.B);
        return c != 0 ? c : a.CompareTo(b);
    }
}

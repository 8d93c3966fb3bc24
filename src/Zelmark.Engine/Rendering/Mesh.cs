using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Triangle mesh data. Triangles are clockwise seen from the front (left-handed, like the scene).</summary>
public sealed class Mesh : Asset
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] triangles = Array.Empty<int>();
    int version;
    // Kept render items read the bounds (shadows) and whether there are triangles: a change of shape makes them
    // again. An array set again may have been changed in place, so it counts as a change.
    public Vector3[] Vertices { get => vertices; set { vertices = value; RenderSystem.AssetsVersion++; } }
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Triangles { get => triangles; set { triangles = value; RenderSystem.AssetsVersion++; } }
    /// <summary>Bumped on change so the backend uploads again.</summary>
    public int Version { get => version; set { if (version == value) return; version = value; RenderSystem.AssetsVersion++; } }

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = Vertices[0]; var max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    public void MarkChanged() => Version++;
}

public enum ShaderKind
{
    /// <summary>Simple directional light and ambient.</summary>
    Lit,
    /// <summary>Colour (and texture) only.</summary>
    Unlit,
    /// <summary>Unlit, added to what is behind it (glows).</summary>
    Additive,
    /// <summary>Unlit, alpha-blended.</summary>
    Transparent,
}

/// <summary>How a renderer looks: a shader kind, a colour, an optional texture, named extra values.</summary>
public sealed class Material : Asset
{
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Draw order among transparent things; higher draws later.</summary>
    public int RenderQueue { get; set; } = 2000;
    /// <summary>Named colours and numbers that game code or effects set ("_Color", "_TintColor", ...).</summary>
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, float> Floats { get; } = new();
    /// <summary>The program of an image step (a blit through this material); null copies the picture unchanged.</summary>
    public ImageShader? ImageShader { get; set; }

    public Material() { }
    public Material(Material other)
    {
        Name = other.Name; Shader = other.Shader; Color = other.Color; MainTexture = other.MainTexture;
        Emission = other.Emission; RenderQueue = other.RenderQueue; ImageShader = other.ImageShader;
        foreach (var (k, v) in other.Colors) Colors[k] = v;
        foreach (var (k, v) in other.Floats) Floats[k] = v;
    }

    public void SetColor(string name, Color c) { if (name == "_Color") Color = c; else Colors[name] = c; }
    public Color GetColor(string name) => name == "_Color" ? Color : Colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetFloat(string name, float v) => Floats[name] = v;
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => name == "_Color" || Colors.ContainsKey(name) || Floats.ContainsKey(name);
}

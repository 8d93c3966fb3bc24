using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>The match's shared materials: one colour a camp for buildings, glows, lines and effects.</summary>
public static class ZelPalette
{
    static readonly Color[] campColors =
    {
        new(0.62f, 0.64f, 0.68f), // None
        new(0.22f, 0.52f, 0.95f), // Main
        new(0.28f, 0.75f, 0.35f), // Green
        new(0.96f, 0.78f, 0.18f), // Yellow
        new(0.90f, 0.27f, 0.24f), // Red
    };

    static Material[]? builds, glows, lines;
    static Material[]? campEffects, selectEffects, effects;
    static Material? wall, frozen;
    static Mesh[]? unitMeshes;

    public static Color CampColor(eCamp c) => campColors[(int)c is >= 0 and < 5 ? (int)c : 0];

    static Material[] PerCamp(ref Material[]? cache, string prefix, ShaderKind shader, float k)
    {
        if (cache != null) return cache;
        cache = new Material[5];
        for (int i = 0; i < 5; i++)
            cache[i] = new Material { Name = prefix + (eCamp)i, Shader = shader, Color = campColors[i] * k };
        return cache;
    }

    public static Material Build(eCamp c) => PerCamp(ref builds, "build_", ShaderKind.Lit, 1f)[(int)c];
    public static Material Glow(eCamp c) => PerCamp(ref glows, "glow_", ShaderKind.Additive, 0.8f)[(int)c];
    public static Material Line(eCamp c) => PerCamp(ref lines, "line_", ShaderKind.Unlit, 1f)[(int)c];
    public static Material[] CampEffects => PerCamp(ref campEffects, "eff_camp_", ShaderKind.Additive, 1f);

    public static Material[] SelectEffects => selectEffects ??= new[]
    {
        new Material { Name = "eff_select_own", Shader = ShaderKind.Additive, Color = new Color(0.3f, 0.9f, 0.4f) },
        new Material { Name = "eff_select_other", Shader = ShaderKind.Additive, Color = new Color(1f, 0.5f, 0.2f) },
    };

    public static Material Effect(int k) => (effects ??= new[]
    {
        new Material { Name = "eff_hit", Shader = ShaderKind.Additive, Color = new Color(1f, 0.9f, 0.6f) },
        new Material { Name = "eff_increase", Shader = ShaderKind.Additive, Color = new Color(0.4f, 1f, 0.5f) },
        new Material { Name = "eff_plunder", Shader = ShaderKind.Additive, Color = new Color(1f, 0.45f, 0.9f) },
    })[k];

    static Sprite? lampOff, lampOn;

    /// <summary>Line-slot lamps of the counter: a dim and a lit disc.</summary>
    public static Sprite LampOff => lampOff ??= Disc("lamp_off", new Color(0.25f, 0.27f, 0.32f, 0.9f));
    public static Sprite LampOn => lampOn ??= Disc("lamp_on", new Color(1f, 0.93f, 0.55f));

    static Sprite Disc(string name, Color c)
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 7.5f, dy = y - 7.5f;
                float a = Math.Clamp(7.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f) * c.A;
                int i = (y * n + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(a * 255);
            }
        var tex = new Texture2D { Name = name, Width = n, Height = n, Pixels = px };
        var sp = Sprite.Create(tex, name);
        sp.PixelsPerUnit = n / 0.3f;
        return sp;
    }

    public static Material Wall => wall ??= new Material { Name = "wall", Color = new Color(0.35f, 0.33f, 0.38f) };
    public static Material Frozen => frozen ??= new Material { Name = "frozen", Shader = ShaderKind.Transparent, Color = new Color(0.6f, 0.85f, 1f, 0.5f) };

    /// <summary>Unit meshes by camp (Main, Green, Yellow, Red): a shape a camp, a cue that needs no colour.</summary>
    public static Mesh[] UnitMeshes => unitMeshes ??= new[] { Primitives.Sphere, Primitives.Cube, Primitives.TriangularPrism, Primitives.Cone };
}

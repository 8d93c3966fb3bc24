using System.Numerics;

namespace Zelmark.Engine;

/// <summary>The scene's one directional light and its ambient term (the lit shader and the software capture use them).</summary>
public static class Lighting
{
    static Vector3 direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>Direction the light travels (from the light into the scene), normalised.</summary>
    public static Vector3 Direction
    {
        get => direction;
        set
        {
            // Its own value back: normalising it again may move its last bit.
            if (value.Equals(direction)) return;
            var d = value.LengthSquared() > 0 ? Vector3.Normalize(value) : direction;
            if (d.Equals(direction)) return;
            direction = d;
            RenderSystem.AssetsVersion++;
        }
    }

    public static Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);
    /// <summary>Light from everywhere: a sky tone from above and a darker ground tone from below.</summary>
    public static Color AmbientSky { get; set; } = new(0.48f, 0.52f, 0.6f);
    public static Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.27f);

    /// <summary>The lit colour of a surface with this normal (what the shaders compute per pixel).</summary>
    public static Color Shade(Color albedo, Vector3 normal)
    {
        var n = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        float diff = MathF.Max(0f, Vector3.Dot(n, -direction));
        float up = n.Y * 0.5f + 0.5f;
        var amb = Color.Lerp(AmbientGround, AmbientSky, up);
        return new Color(
            albedo.R * (amb.R + LightColor.R * diff * 0.75f),
            albedo.G * (amb.G + LightColor.G * diff * 0.75f),
            albedo.B * (amb.B + LightColor.B * diff * 0.75f), albedo.A);
    }

    /// <summary>Blob shadows: their colour (alpha is their strength) and the height of the ground they lie on.</summary>
    // Kept shadow items are made from these: a change makes them again.
    public static Color ShadowColor { get => shadowColor; set { if (shadowColor.Equals(value)) return; shadowColor = value; RenderSystem.AssetsVersion++; } }
    public static float GroundHeight { get => groundHeight; set { if (groundHeight.Equals(value)) return; groundHeight = value; RenderSystem.AssetsVersion++; } }
    static Color shadowColor = new(0.02f, 0.03f, 0.06f, 0.5f);
    static float groundHeight;

    internal static void ResetStatics()
    {
        ShadowColor = new(0.02f, 0.03f, 0.06f, 0.5f);
        GroundHeight = 0f;
        direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        LightColor = new(1f, 0.97f, 0.92f);
        AmbientSky = new(0.48f, 0.52f, 0.6f);
        AmbientGround = new(0.3f, 0.28f, 0.27f);
    }
}

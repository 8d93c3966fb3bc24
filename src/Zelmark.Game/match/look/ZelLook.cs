using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// The map's colours and materials: one colour a camp (None grey), and for each camp a shape that tells it
/// apart without colour (circle, square, triangle, diamond), used for the counter plate and the units alike.
/// Materials are made once and shared; swapping one is a reference change.
/// </summary>
public static class ZelLook
{
    public enum Mark { Pill, Circle, Square, Triangle, Diamond }

    static readonly Color[] campColors =
    {
        new(0.66f, 0.68f, 0.72f), // None
        new(0.20f, 0.55f, 1.00f), // Main
        new(0.22f, 0.78f, 0.38f), // Green
        new(1.00f, 0.76f, 0.12f), // Yellow
        new(0.94f, 0.26f, 0.26f), // Red
    };

    static readonly Mark[] campMarks = { Mark.Pill, Mark.Circle, Mark.Square, Mark.Triangle, Mark.Diamond };

    public static readonly Color Ice = new(0.70f, 0.90f, 1.00f);
    public static readonly Color Stone = new(0.50f, 0.50f, 0.55f);

    static int Idx(eCamp c) => (int)c is >= 0 and < 5 ? (int)c : 0;

    public static Color CampColor(eCamp c) => campColors[Idx(c)];
    public static Mark CampMark(eCamp c) => campMarks[Idx(c)];

    static Material[]? body, accent, glow, line, unit, unitTail, plate, ring, frozenUnit;
    static Material? wall, wallCap, plinth, plinthTop, iceBody, iceAccent, iceShell, frost, ground, surround, unitShadow;
    static Material[]? selectFx, hitFx;

    static Material[] PerCamp(ref Material[]? cache, Func<int, Material> make)
    {
        if (cache != null) return cache;
        var a = new Material[5];
        for (int i = 0; i < 5; i++) a[i] = make(i);
        return cache = a;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Walls and body of a building.</summary>
    public static Material Body(eCamp c) => PerCamp(ref body, i => new Material { Name = "look_body_" + (eCamp)i, Color = campColors[i] })[Idx(c)];
    /// <summary>Roofs and trims: a lighter tone of the camp colour.</summary>
    public static Material Accent(eCamp c) => PerCamp(ref accent, i => new Material { Name = "look_accent_" + (eCamp)i, Color = Mix(campColors[i], Color.White, i == 0 ? 0.2f : 0.45f) })[Idx(c)];
    /// <summary>The soft halo on the ground under a building.</summary>
    public static Material Glow(eCamp c) => PerCamp(ref glow, i => new Material
    {
        Name = "look_glow_" + (eCamp)i, Shader = ShaderKind.Additive, Color = campColors[i] * (i == 0 ? 0.35f : 0.85f), MainTexture = ZelLookTextures.Halo,
    })[Idx(c)];
    public static Material Line(eCamp c) => PerCamp(ref line, i => new Material { Name = "look_line_" + (eCamp)i, Shader = ShaderKind.Unlit, Color = Mix(campColors[i], Color.White, 0.1f) })[Idx(c)];
    /// <summary>Units: a light, glowing tone of the camp colour, so they stand out from the line they walk on.</summary>
    public static Material Unit(eCamp c) => PerCamp(ref unit, i => new Material { Name = "look_unit_" + (eCamp)i, Color = Mix(campColors[i], Color.White, 0.3f), Emission = Mix(campColors[i], Color.White, 0.25f) * 0.4f })[Idx(c)];
    /// <summary>The streak behind a walking unit: a soft glow of its camp colour.</summary>
    public static Material UnitTail(eCamp c) => PerCamp(ref unitTail, i => new Material
    {
        Name = "look_unit_tail_" + (eCamp)i, Shader = ShaderKind.Additive, Color = Mix(campColors[i], Color.White, 0.35f) * 0.8f, MainTexture = ZelLookTextures.Halo,
    })[Idx(c)];
    /// <summary>Units of a frozen building: icy, their camp only a hint.</summary>
    public static Material FrozenUnit(eCamp c) => PerCamp(ref frozenUnit, i => new Material { Name = "look_unit_ice_" + (eCamp)i, Color = Mix(campColors[i], Ice, 0.75f), Emission = Ice * 0.2f })[Idx(c)];
    public static Material Plate(eCamp c) => PerCamp(ref plate, i => new Material { Name = "look_plate_" + (eCamp)i, Shader = ShaderKind.Transparent, Color = Mix(campColors[i], Color.Black, 0.35f) })[Idx(c)];
    public static Material Ring(eCamp c) => PerCamp(ref ring, i => new Material { Name = "look_ring_" + (eCamp)i, Shader = ShaderKind.Additive, Color = campColors[i], MainTexture = ZelLookTextures.SoftRing })[Idx(c)];

    public static Material Wall => wall ??= new Material { Name = "look_wall", Color = new Color(0.42f, 0.42f, 0.48f) };
    public static Material WallCap => wallCap ??= new Material { Name = "look_wall_cap", Color = new Color(0.60f, 0.60f, 0.66f) };
    public static Material Plinth => plinth ??= new Material { Name = "look_plinth", Color = new Color(0.36f, 0.38f, 0.44f) };
    public static Material PlinthTop => plinthTop ??= new Material { Name = "look_plinth_top", Color = new Color(0.52f, 0.55f, 0.60f) };
    public static Material IceBody => iceBody ??= new Material { Name = "look_ice_body", Color = new Color(0.62f, 0.84f, 0.98f), Emission = new Color(0.08f, 0.14f, 0.2f) };
    public static Material IceAccent => iceAccent ??= new Material { Name = "look_ice_accent", Color = new Color(0.88f, 0.97f, 1f), Emission = new Color(0.1f, 0.16f, 0.22f) };
    public static Material IceShell => iceShell ??= new Material { Name = "look_ice_shell", Shader = ShaderKind.Transparent, Color = new Color(0.75f, 0.92f, 1f, 0.38f) };
    public static Material Frost => frost ??= new Material { Name = "look_frost", Shader = ShaderKind.Transparent, Color = Color.White, MainTexture = ZelLookTextures.Snowflake };
    public static Material Ground => ground ??= new Material { Name = "look_ground", Color = Color.White, MainTexture = ZelLookTextures.Board };
    public static Material Surround => surround ??= new Material { Name = "look_surround", Color = new Color(0.16f, 0.19f, 0.24f) };
    public static Material UnitShadow => unitShadow ??= new Material { Name = "look_unit_shadow", Shader = ShaderKind.Transparent, Color = new Color(0.02f, 0.03f, 0.08f, 0.6f), MainTexture = ZelLookTextures.Halo };

    public static Color LampOnColor => new(1f, 0.95f, 0.55f);
    public static Color LampOffColor => new(0.12f, 0.13f, 0.16f, 0.85f);

    /// <summary>Capture and level rings, one a camp.</summary>
    public static Material[] CampEffects { get { Ring(eCamp.None); return ring!; } }

    /// <summary>Item targets: 0 the player's own building, 1 a rival's.</summary>
    public static Material[] SelectEffects => selectFx ??= new[]
    {
        new Material { Name = "look_select_own", Shader = ShaderKind.Additive, Color = new Color(0.35f, 1f, 0.55f), MainTexture = ZelLookTextures.DashRing },
        new Material { Name = "look_select_other", Shader = ShaderKind.Additive, Color = new Color(1f, 0.55f, 0.2f), MainTexture = ZelLookTextures.DashRing },
    };

    /// <summary>Clash, increase, plunder.</summary>
    public static Material Effect(int k) => (hitFx ??= new[]
    {
        new Material { Name = "look_fx_hit", Shader = ShaderKind.Additive, Color = new Color(1f, 0.92f, 0.7f), MainTexture = ZelLookTextures.SoftRing },
        new Material { Name = "look_fx_increase", Shader = ShaderKind.Additive, Color = new Color(0.45f, 1f, 0.55f), MainTexture = ZelLookTextures.SoftRing },
        new Material { Name = "look_fx_plunder", Shader = ShaderKind.Additive, Color = new Color(1f, 0.4f, 0.95f), MainTexture = ZelLookTextures.SoftRing },
    })[k];

    /// <summary>Frames the camera on a freshly built map.</summary>
    public static void FrameMap(Camera cam, ZelMapMgr map) => ZelLookCamera.FrameMap(cam, map);

    public static readonly Color[] EffectSparks = { new(1f, 0.9f, 0.6f), new(0.5f, 1f, 0.6f), new(1f, 0.5f, 0.95f) };
}

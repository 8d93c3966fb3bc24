using System.Numerics;

namespace Zelmark.Game.Match;

/// <summary>
/// The playing field every level is laid out on: a portrait area of the horizontal plane (x across, z up the
/// screen), centred on the origin, 9 : 16 so a portrait camera frames it whole. Level files give positions in
/// 1/40 world units; the level tools keep every building and wall inside <see cref="Contains"/>.
/// </summary>
public static class ZelField
{
    /// <summary>World units per level-file unit.</summary>
    public const float Unit = 0.025f;

    /// <summary>Half the width (x) of the field in world units: the field spans −11.25 … 11.25.</summary>
    public const float HalfWidth = 11.25f;
    /// <summary>Half the depth (z) of the field in world units: the field spans −20 … 20 (9 : 16).</summary>
    public const float HalfDepth = 20f;

    /// <summary>Where building and wall centres may stand, in level-file units (a margin inside the field).</summary>
    public const int HalfWidthUnits = 400;
    public const int HalfDepthUnits = 720;

    public static Vector3 ToWorld(int x, int z) => new(x * Unit, 0f, z * Unit);

    public static bool Contains(int x, int z) => x >= -HalfWidthUnits && x <= HalfWidthUnits && z >= -HalfDepthUnits && z <= HalfDepthUnits;

    /// <summary>True for a finite world position on or inside the field's edge.</summary>
    public static bool InWorld(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Z) && MathF.Abs(p.X) <= HalfWidth && MathF.Abs(p.Z) <= HalfDepth;

    /// <summary>Min and max corners of the field in world units (y = 0).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds => (new(-HalfWidth, 0f, -HalfDepth), new(HalfWidth, 0f, HalfDepth));
}

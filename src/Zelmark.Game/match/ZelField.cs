using System.Numerics;

namespace Zelmark.Game.Match;

/// <summary>
/// The playing field every level is laid out on: a portrait area of the horizontal plane (x across, z up the
/// screen), centred on the origin. Level files give positions in 1/40 world units; the camera frames this
/// area, the level tools keep every building and wall inside it, and the collider sizes below are the ones
/// the level tools assume when they decide which buildings can be joined.
/// </summary>
public static class ZelField
{
    /// <summary>World units per level-file unit.</summary>
    public const float Unit = 0.025f;

    /// <summary>Half the width (x) of the field in world units: the field spans −9 … 9.</summary>
    public const float HalfWidth = 9f;
    /// <summary>Half the depth (z) of the field in world units: the field spans −16 … 16 (9 : 16 portrait).</summary>
    public const float HalfDepth = 16f;

    /// <summary>The same bounds in level-file units.</summary>
    public const int HalfWidthUnits = 360;
    public const int HalfDepthUnits = 640;

    /// <summary>Radius of a building's line-blocking collider (a sphere around its centre at height 0).</summary>
    public const float BuildRadius = 1f;
    /// <summary>Edge of a wall piece's line-blocking collider (a cube centred on the piece at height 0);
    /// pieces one edge apart make a closed wall.</summary>
    public const float WallSize = 1f;

    public static Vector3 ToWorld(int x, int z) => new(x * Unit, 0f, z * Unit);

    public static bool Contains(int x, int z) => Math.Abs(x) <= HalfWidthUnits && Math.Abs(z) <= HalfDepthUnits;

    /// <summary>Min and max corners of the field in world units (y = 0).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds => (new(-HalfWidth, 0f, -HalfDepth), new(HalfWidth, 0f, HalfDepth));
}

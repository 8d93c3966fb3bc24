namespace Zelmark.Engine;

/// <summary>The one seedable random source; every random draw of the game goes through it.</summary>
public static class Rand
{
    static Random rng = new(12345);
    public static int CurrentSeed { get; private set; } = 12345;

    public static void Seed(int seed) { CurrentSeed = seed; rng = new Random(seed); }

    /// <summary>Float in [min, max] (both included).</summary>
    public static float Range(float min, float max) => max <= min ? min : Math.Min(max, min + (float)(rng.NextDouble() * 1.0000001 * (max - min)));
    /// <summary>Integer in [min, max) (max excluded); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);
    /// <summary>Float in [0, 1].</summary>
    public static float Value => (float)rng.NextDouble();
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public static System.Numerics.Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }
}

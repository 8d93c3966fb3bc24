namespace Zelmark.Engine;

/// <summary>The one seedable random source; every random draw of the game goes through it.</summary>
public static class Rand
{
    static Random rng = new(12345);
    public static int CurrentSeed { get; private set; } = 12345;

    /// <summary>Draws taken since the last <see cref="Seed"/>: with the seed, the exact place on the random road (a replay starts there).</summary>
    public static long Draws { get; private set; }

    public static void Seed(int seed) { CurrentSeed = seed; rng = new Random(seed); Draws = 0; }

    /// <summary>Moves the road on by n draws, as n calls would (every draw of a seeded source takes one sample).</summary>
    public static void Skip(long n)
    {
        for (long i = 0; i < n; i++) rng.NextDouble();
        Draws += Math.Max(0, n);
    }

    /// <summary>Float in [min, max] (both included).</summary>
    public static float Range(float min, float max) => max <= min ? min : Math.Min(max, min + (float)(Next() * 1.0000001 * (max - min)));
    /// <summary>Integer in [min, max) (max excluded); min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // Ranges past int.MaxValue would take two samples and break the count.
        long span = (long)max - min;
        if (span > int.MaxValue) return (int)(min + (long)(Next() * span));
        Draws++;
        return rng.Next(min, max);
    }
    /// <summary>Float in [0, 1].</summary>
    public static float Value => (float)Next();

    static double Next() { Draws++; return rng.NextDouble(); }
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

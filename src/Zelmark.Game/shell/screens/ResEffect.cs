using System.Collections;
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// Flies coin pictures from one point of the screen to another: launched over <see cref="generateTime"/>,
/// each scattered first, then drawn to the target faster and faster; every arrival is reported.
/// </summary>
public class ResEffect : Behaviour
{
    public float generateTime = 1f;
    /// <summary>Scatter radius in percent of the flight distance.</summary>
    public float explosionRadius = 20f;
    /// <summary>Flight speed in tenths of the window's height a second (the screen is ten units tall).</summary>
    public float moveSpeed = 20f;
    public float rotateSpeed = 3f;
    public SceneObject?[] templates = Array.Empty<SceneObject?>();
    public Transform? coinParent;
    [CloneIgnore] public Dictionary<int, List<Coin>> objectPool = new();
    /// <summary>Coins in the air, for tools and tests.</summary>
    [CloneIgnore] public readonly List<Coin> flying = new();
    /// <summary>The coins' scatter and spin keep their own sequence: a flight must not change how a match plays.</summary>
    [CloneIgnore] readonly Random rng = new(17);
    /// <summary>Counts the calls of <see cref="LandAll"/>; a flight begun before the latest one lands.</summary>
    [CloneIgnore] int landings;

    /// <summary>
    /// Lands every flight at once, each coin and each coin still to go reported as arrived: the screen they fly
    /// to is going, and coins flying on over the next one would head nowhere.
    /// </summary>
    public void LandAll() { if (flying.Count > 0) landings++; }

    float Range(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1) return v;
        }
    }

    public sealed class Coin
    {
        public int type;
        public float mMoveTime;
        public Transform mTransform = null!;
        public Vector3 rotateSpeed;
        public Vector3 offset;
    }

    public void Init(SceneObject? root, IList<SceneObject?>? list)
    {
        if (root == null) return;
        root.SetActive(true);
        coinParent = root.Transform;
        objectPool = new Dictionary<int, List<Coin>>();
        if (list != null)
        {
            templates = list.ToArray();
            foreach (var t in templates) t?.SetActive(false);
        }
    }

    /// <summary>Starts a flight of count coins of a kind; onFinish hears (arrived, count) at every arrival.</summary>
    public void Play(int kind, Vector3 source, Vector3 target, int count, Action<int, int>? onFinish)
    {
        if (count <= 0) return;
        float d = Vector3.Distance(source, target);
        float units = d / MathF.Max(1f, Screen.Height / 10f);
        float flight = MathF.Max(0.05f, units / MathF.Max(0.001f, moveSpeed));
        StartCoroutine(Fly(kind, source, target, count, flight, generateTime / count, d * explosionRadius / 100f, onFinish));
    }

    IEnumerator Fly(int kind, Vector3 source, Vector3 target, int count, float flight, float interval, float radius, Action<int, int>? onFinish)
    {
        var air = new List<Coin>();
        int launched = 0, arrived = 0;
        float g = 0;
        int landed = landings;
        while (launched < count || air.Count > 0)
        {
            if (landings != landed)
            {
                foreach (var c in air)
                {
                    flying.Remove(c);
                    Return(c);
                }
                air.Clear();
                launched = count;
                while (arrived < count) onFinish?.Invoke(++arrived, count);
                yield break;
            }
            float dt = Time.DeltaTime;
            if (launched < count)
            {
                g += dt;
                for (int i = 0; MathF.Ceiling(g / interval) > i && launched < count; i++)
                {
                    var c = Take(kind, source);
                    if (c == null)
                    {
                        // No coin to fly: the rest count as landed, or whoever waits for the last one waits for ever.
                        while (launched < count) { launched++; onFinish?.Invoke(++arrived, count); }
                        break;
                    }
                    var off = InsideSphere() * radius;
                    c.offset = new Vector3(off.X, off.Y, 0);
                    air.Add(c);
                    flying.Add(c);
                    launched++;
                    g -= interval;
                }
            }
            for (int i = air.Count - 1; i >= 0; i--)
            {
                var c = air[i];
                float t = c.mMoveTime;
                var scattered = Vector3.Lerp(source, source + c.offset, MathF.Min(5 * t, 1));
                c.mTransform.Position = Vector3.Lerp(scattered, target, t);
                c.mTransform.Rotate(Vector3.UnitZ, c.rotateSpeed.Z * dt);
                c.mMoveTime = t + (0.1f + 0.9f * t) * dt / flight;
                if (c.mMoveTime >= 1)
                {
                    air.RemoveAt(i);
                    flying.Remove(c);
                    Return(c);
                    arrived++;
                    onFinish?.Invoke(arrived, count);
                }
            }
            yield return null;
        }
    }

    Coin? Take(int kind, Vector3 source)
    {
        if (objectPool.TryGetValue(kind, out var free) && free.Count > 0)
        {
            var c = free[0];
            free.RemoveAt(0);
            Place(c, source);
            return c;
        }
        if (kind < 0 || kind >= templates.Length || templates[kind] == null) return null;
        var go = SceneObject.Instantiate(templates[kind]!, coinParent);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Range(0f, MathF.Tau));
        var coin = new Coin
        {
            type = kind,
            mTransform = go.Transform,
            rotateSpeed = new Vector3(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f)) * rotateSpeed,
        };
        Place(coin, source);
        return coin;
    }

    static void Place(Coin c, Vector3 source)
    {
        c.mTransform.Position = source;
        c.mTransform.LocalScale = Vector3.One;
        c.mTransform.SceneObject.SetActive(true);
    }

    void Return(Coin c)
    {
        c.mTransform.LocalPosition = Vector3.Zero;
        c.mMoveTime = 0;
        c.mTransform.SceneObject.SetActive(false);
        if (!objectPool.TryGetValue(c.type, out var free)) objectPool[c.type] = free = new List<Coin>();
        free.Add(c);
    }
}

using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A burst of particles thrown out from the object: each lives <see cref="life"/> seconds, flies at
/// <see cref="speed"/> in a random direction (upper half by default), falls with <see cref="gravity"/> and fades
/// from the start to the end colour. With <see cref="loop"/> a new burst follows every <see cref="duration"/> seconds.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    public int count { get; set; } = 16;
    public float life { get; set; } = 0.6f;
    public float speed { get; set; } = 2f;
    public float size { get; set; } = 0.15f;
    public float endSize { get; set; } = 0.05f;
    public float gravity { get; set; } = 3f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    public bool additive { get; set; } = true;
    public bool loop { get; set; }
    public float duration { get; set; } = 1f;
    public bool playOnEnable { get; set; }
    /// <summary>Directions over the whole sphere instead of the upper half.</summary>
    public bool sphere { get; set; }
    public Texture2D? texture { get; set; }

    [CloneIgnore] Vector3[] pos = Array.Empty<Vector3>();
    [CloneIgnore] Vector3[] vel = Array.Empty<Vector3>();
    [CloneIgnore] float[] age = Array.Empty<float>();
    [CloneIgnore] int alive;
    [CloneIgnore] bool playing;
    [CloneIgnore] float sinceBurst;
    [CloneIgnore] uint seed = 0x9E3779B9u;

    public bool isPlaying => playing || alive > 0;
    public int particleCount => alive;

    public void Play() { playing = true; Burst(); }
    /// <summary>No new bursts; living particles fade out.</summary>
    public void Stop() => playing = false;
    /// <summary>Removes every living particle.</summary>
    public void Clear() => alive = 0;

    protected internal override void OnEnable() { base.OnEnable(); if (playOnEnable) Play(); }

    // A copy gets particle buffers of its own.
    protected internal override void OnCloned()
    {
        base.OnCloned();
        pos = Array.Empty<Vector3>(); vel = Array.Empty<Vector3>(); age = Array.Empty<float>();
        alive = 0; playing = false;
    }
    protected internal override void OnDisable() { base.OnDisable(); playing = false; alive = 0; }

    // Visual jitter only: a private generator keeps the game's seeded random sequence untouched.
    float Next()
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    void Burst()
    {
        sinceBurst = 0f;
        int n = Math.Max(0, count);
        if (pos.Length < alive + n)
        {
            int cap = Math.Max(alive + n, pos.Length * 2);
            Array.Resize(ref pos, cap); Array.Resize(ref vel, cap); Array.Resize(ref age, cap);
        }
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            float u = Next() * 2f - 1f, a = Next() * MathF.Tau;
            float y = sphere ? u : MathF.Abs(u) * 0.8f + 0.2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var dir = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            pos[alive] = origin; vel[alive] = dir * speed * (0.6f + 0.4f * Next()); age[alive] = 0f;
            alive++;
        }
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < alive;)
        {
            age[i] += dt;
            if (age[i] >= life)
            {
                alive--;
                pos[i] = pos[alive]; vel[i] = vel[alive]; age[i] = age[alive];
                continue;
            }
            vel[i].Y -= gravity * dt;
            pos[i] += vel[i] * dt;
            i++;
        }
        if (playing)
        {
            sinceBurst += dt;
            if (loop && sinceBurst >= duration) Burst();
            else if (!loop && alive == 0) playing = false;
        }
    }

    protected internal override void Collect(RenderList list)
    {
        float l = MathF.Max(1e-4f, life);
        // What all the particles share, read once: a burst of many is collected every frame it lives.
        float from = size, grow = endSize - size;
        var c0 = startColor; var c1 = endColor;
        var tex = texture; bool add = additive; int layer = Layer;
        var to = list.Particles;
        for (int i = 0; i < alive; i++)
        {
            float t = age[i] / l;
            to.Add(new ParticleItem
            {
                Position = pos[i], Size = from + grow * t, Color = Color.Lerp(c0, c1, t),
                Texture = tex, Additive = add, Layer = layer,
            });
        }
    }
}

using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// One playing sound; once it has finished the manager may reuse the object for a later one, so hold it
/// only while it plays. A fully 3D one (<see cref="spatialBlend"/> 1) fades with its distance to the listener
/// and pans to its side; a 2D one (0) plays as it is.
/// </summary>
public sealed class AudioObject
{
    internal int voice = -1;
    internal float fade = 1f, fadeTarget = 1f, fadeSpeed;
    internal bool stopAfterFade;

    public AudioItem Item { get; private set; } = null!;
    public bool IsMusic { get; private set; }
    public Vector3 position { get; set; }
    /// <summary>0: plain stereo; 1: placed at <see cref="position"/>.</summary>
    public float spatialBlend { get; set; }
    bool looping;
    public bool loop
    {
        get => looping;
        set { looping = value; if (voice >= 0) Audio.Backend.SetLoop(voice, value); }
    }
    float speed = 1f;
    /// <summary>Playback speed (1: as recorded); a small random spread keeps a repeated sound from sounding mechanical.</summary>
    public float pitch
    {
        get => speed;
        set { speed = Math.Clamp(value, 0.25f, 4f); if (voice >= 0) Audio.Backend.SetPitch(voice, speed); }
    }
    /// <summary>Its own volume factor on top of the item's and the category's.</summary>
    public float volume { get; set; } = 1f;
    /// <summary>Distance within which a 3D sound plays at full volume, and beyond which it is silent.</summary>
    public float minDistance { get; set; } = 5f;
    public float maxDistance { get; set; } = 40f;

    internal AudioObject(AudioItem item, bool music) => Reset(item, music);

    /// <summary>Makes a finished object new again for another sound (the manager reuses them).</summary>
    internal void Reset(AudioItem item, bool music)
    {
        Item = item; IsMusic = music; looping = item.Loop;
        voice = -1; fade = 1f; fadeTarget = 1f; fadeSpeed = 0f; stopAfterFade = false;
        position = default; spatialBlend = 0f; speed = 1f; volume = 1f; minDistance = 5f; maxDistance = 40f;
    }

    public bool IsPlaying() => voice >= 0 && Audio.Backend.IsPlaying(voice);

    /// <summary>Stops at once, or fades out over <paramref name="fadeOut"/> seconds.</summary>
    public void Stop(float fadeOut = 0f)
    {
        if (voice < 0) return;
        if (fadeOut <= 0f) { Audio.Backend.Stop(voice); voice = -1; return; }
        FadeTo(0f, fadeOut, stop: true);
    }

    internal void FadeTo(float target, float seconds, bool stop)
    {
        fadeTarget = target;
        stopAfterFade = stop;
        fadeSpeed = seconds <= 0f ? float.PositiveInfinity : MathF.Abs(target - fade) / seconds;
        if (float.IsPositiveInfinity(fadeSpeed)) fade = target;
    }

    /// <summary>Advances fades and sends volume and pan to the backend; false once it has finished.</summary>
    internal bool Tick(float dt, (Vector3 At, Vector3 Right) listener)
    {
        if (voice < 0) return false;
        if (fade != fadeTarget)
        {
            float step = fadeSpeed * dt;
            fade = fade < fadeTarget ? MathF.Min(fadeTarget, fade + step) : MathF.Max(fadeTarget, fade - step);
        }
        if (stopAfterFade && fade <= 0f) { Stop(); return false; }
        float v = volume * Item.Volume * (Item.Category?.Volume ?? 1f) * Audio.MasterVolume * fade;
        float pan = 0f;
        if (spatialBlend > 0f)
        {
            var d = position - listener.At;
            float dist = d.Length();
            float att = dist <= minDistance ? 1f : dist >= maxDistance ? 0f : 1f - (dist - minDistance) / (maxDistance - minDistance);
            v *= 1f - spatialBlend + spatialBlend * att;
            if (dist > 1e-3f) pan = Math.Clamp(Vector3.Dot(d, listener.Right) / MathF.Max(dist, minDistance), -1f, 1f) * spatialBlend;
        }
        Audio.Backend.Set(voice, Math.Clamp(v, 0f, 1f), pan);
        if (!Audio.Backend.IsPlaying(voice)) { voice = -1; return false; }
        return true;
    }
}

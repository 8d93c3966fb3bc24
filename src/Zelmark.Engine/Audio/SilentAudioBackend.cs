namespace Zelmark.Engine;

/// <summary>
/// Plays nothing but keeps time: a voice counts as playing for its clip's length (looping ones until stopped),
/// so the game's "is it playing" logic runs the same with and without a sound card.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    struct Voice { public float Left; public bool Loop; }
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> done = new();
    int next = 1;

    public bool Audible => false;

    public int Start(AudioClip clip, bool stream, bool loop)
    {
        int id = next++;
        voices[id] = new Voice { Left = clip.Length, Loop = loop };
        return id;
    }

    public void Set(int voice, float volume, float pan) { }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Loop = loop };
    }

    public void Stop(int voice) => voices.Remove(voice);
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || v.Left > 0f);

    public void Update(float unscaledDelta)
    {
        done.Clear();
        foreach (var id in voices.Keys) done.Add(id);
        foreach (var id in done)
        {
            ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(voices, id);
            if (v.Loop) continue;
            v.Left -= unscaledDelta;
            if (v.Left <= 0f) voices.Remove(id);
        }
    }

    public void Shutdown() => voices.Clear();
}

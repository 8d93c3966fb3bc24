namespace Zelmark.Engine;

/// <summary>
/// Plays nothing but keeps time: a voice counts as playing for its clip's length (looping ones until stopped),
/// so the game's "is it playing" logic runs the same with and without a sound card.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice { public float Left; public bool Loop; }
    readonly Dictionary<int, Voice> voices = new();
    int next = 1;

    public bool Audible => false;

    public int Start(AudioClip clip, bool stream, bool loop)
    {
        int id = next++;
        voices[id] = new Voice { Left = clip.Length, Loop = loop };
        return id;
    }

    public void Set(int voice, float volume, float pan) { }
    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public void Stop(int voice) => voices.Remove(voice);
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || v.Left > 0f);

    public void Update(float unscaledDelta)
    {
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            if (v.Loop) continue;
            v.Left -= unscaledDelta;
            if (v.Left <= 0f) (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) voices.Remove(id);
    }

    public void Shutdown() => voices.Clear();
}

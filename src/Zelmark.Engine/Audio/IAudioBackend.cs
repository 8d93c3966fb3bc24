namespace Zelmark.Engine;

/// <summary>What plays sound on this machine. Voices are small integers handed out by the backend.</summary>
public interface IAudioBackend
{
    /// <summary>False for the silent backend: nothing is heard, everything else behaves the same.</summary>
    bool Audible { get; }
    /// <summary>Starts a clip; <paramref name="stream"/> for long music tracks. Returns a voice, or -1 when it cannot play.</summary>
    int Start(AudioClip clip, bool stream, bool loop);
    /// <summary>Volume 0..1 and pan -1 (left) .. 1 (right) of a playing voice.</summary>
    void Set(int voice, float volume, float pan);
    /// <summary>Playback speed of a voice (1: as recorded).</summary>
    void SetPitch(int voice, float pitch) { }
    /// <summary>Changes whether a playing voice starts again at its end.</summary>
    void SetLoop(int voice, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Once a frame: feeds streams, frees finished voices.</summary>
    void Update(float unscaledDelta);
    void Shutdown();
}

/*
 * Stands in for a sound device by writing each request into public collections keyed by voice
 * number, which a test then reads back. Start hands out the number that the other calls take, and
 * Stop only adds it to a set, so what was started can still be looked up after the voice has
 * ended.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Sound;

/// <summary>Remembers what the audio manager asked of the device; a voice plays until stopped.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public readonly Dictionary<int, (string Clip, bool Stream, bool Loop)> Started = new();
    public readonly Dictionary<int, (float Volume, float Pan)> Last = new();
    public readonly Dictionary<int, float> Pitch = new();
    public readonly HashSet<int> Stopped = new();
    int next = 1;
    public bool Audible => true;
    public int Start(AudioClip clip, bool stream, bool loop) { Started[next] = (clip.Name, stream, loop); return next++; }
    public void Set(int voice, float volume, float pan) => Last[voice] = (volume, pan);
    public void SetPitch(int voice, float pitch) => Pitch[voice] = pitch;
    /// <summary>
    /// Needs a voice that Start returned: reading the old entry throws for an unknown number, where
    /// Set and SetPitch would just add one.
    /// </summary>
    public void SetLoop(int voice, bool loop) => Started[voice] = Started[voice] with { Loop = loop };
    public void Stop(int voice) => Stopped.Add(voice);
    public bool IsPlaying(int voice) => Started.ContainsKey(voice) && !Stopped.Contains(voice);
    /// <summary>Voices of a clip still playing.</summary>
    public int PlayingOf(string clip) => Started.Count(kv => kv.Value.Clip == clip && !Stopped.Contains(kv.Key));
    public void Update(float dt) { }
    public void Shutdown() { }
}

/*
 * Each playing clip is a voice under an integer id: Start hands out the id, and the setters, Stop
 * and IsPlaying look it up, doing nothing or returning false when it is gone. Streamed voices own
 * a music stream, the others own an alias of a sound cached for later starts. Update has to run
 * every frame, since it feeds the streams, restarts looping aliases and frees the finished ones.
 * Shutdown releases voices before the caches they read from, and the device last.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Sound through Raylib: short clips are loaded once and played through aliases (so one clip can overlap
/// itself), music tracks are streamed and fed every frame. Clips made by code are handed over as WAV images
/// in memory; a streamed one keeps its image in native memory for as long as the device is open, since the
/// stream reads from it while it plays.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Stream picks which handle is valid: Music when true, Alias when false. The other one stays
    /// at its default and must not be passed to Raylib.
    /// </summary>
    sealed class Voice
    {
        public bool Stream, Loop;
        public Sound Alias;
        public Music Music;
        public float Volume = 1f;
    }

    /// <summary>
    /// File sounds are keyed by path, so two clips naming the same file share one load; clips made
    /// by code are keyed by the clip itself.
    /// </summary>
    readonly Dictionary<string, Sound> sounds = new();
    readonly Dictionary<AudioClip, Sound> madeSounds = new();
    readonly Dictionary<AudioClip, (nint Data, int Size)> madeStreams = new();
    readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Ids count up from 1 and are not handed out again after a voice ends, so a stale id finds
    /// nothing rather than someone else's voice. -1 is left to mean that nothing started.
    /// </summary>
    int next = 1;

    /// <summary>Opens the device; null (with the one silent-audio line) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (!Zelmark.Engine.Audio.HasDevice()) return null;
        RL.InitAudioDevice();
        // InitAudioDevice returns no result, so a failed opening only shows here.
        if (!RL.IsAudioDeviceReady()) return null;
        Log.Info("audio: sound device open");
        return new RaylibAudio();
    }

    public bool Audible => true;

    readonly HashSet<AudioClip> broken = new();

    /// <summary>
    /// Returns the voice id, or -1 when nothing plays. Only a clip that threw is remembered as
    /// broken; one that merely failed to load, such as a missing file, is tried again at the next
    /// call.
    /// </summary>
    public int Start(AudioClip clip, bool stream, bool loop)
    {
        if (broken.Contains(clip)) return -1;
        try { return StartVoice(clip, stream, loop); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A clip that cannot be made or read stays silent (said once); the game plays on.
            broken.Add(clip);
            Log.Error("sound " + clip.Name + " cannot play: " + e.Message);
            return -1;
        }
    }

    int StartVoice(AudioClip clip, bool stream, bool loop)
    {
        var v = new Voice { Stream = stream, Loop = loop };
        if (stream)
        {
            if (!OpenStream(clip, out v.Music)) return -1;
            v.Music.Looping = loop;
            RL.PlayMusicStream(v.Music);
        }
        else
        {
            if (!SoundOf(clip, out var s)) return -1;
            v.Alias = RL.LoadSoundAlias(s);
            RL.PlaySound(v.Alias);
        }
        int id = next++;
        voices[id] = v;
        return id;
    }

    bool OpenStream(AudioClip clip, out Music music)
    {
        music = default;
        if (clip.IsMade)
        {
            // Voices streaming the same clip share one image, so stopping one of them must not
            // free it.
            if (!madeStreams.TryGetValue(clip, out var img))
            {
                var samples = clip.Samples;
                if (samples == null || samples.Length == 0) return false;
                var wav = Wav.Encode(samples, clip.SampleRate, clip.Channels);
                img = ((nint)NativeMemory.Alloc((nuint)wav.Length), wav.Length);
                wav.CopyTo(new Span<byte>((void*)img.Data, wav.Length));
                madeStreams[clip] = img;
            }
            // The native call takes a zero-terminated file type to choose its decoder, hence the
            // explicit \0.
            fixed (byte* type = ".wav\0"u8)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)img.Data, img.Size);
        }
        else
        {
            var path = clip.SourcePath;
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
            music = RL.LoadMusicStream(path);
        }
        if (music.FrameCount == 0) { Log.Warning("music " + clip.Name + " could not be opened"); return false; }
        return true;
    }

    bool SoundOf(AudioClip clip, out Sound s)
    {
        if (clip.IsMade)
        {
            if (madeSounds.TryGetValue(clip, out s)) return true;
            var samples = clip.Samples;
            if (samples == null || samples.Length == 0) return false;
            var wave = RL.LoadWaveFromMemory(".wav", Wav.Encode(samples, clip.SampleRate, clip.Channels));
            s = RL.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples by now, so the decoded wave can go.
            RL.UnloadWave(wave);
            if (s.FrameCount == 0) { Log.Warning("sound " + clip.Name + " could not be loaded"); return false; }
            madeSounds[clip] = s;
            return true;
        }
        var path = clip.SourcePath;
        s = default;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        if (sounds.TryGetValue(path, out s)) return true;
        s = RL.LoadSound(path);
        if (s.FrameCount == 0) { Log.Warning("sound " + path + " could not be loaded"); return false; }
        sounds[path] = s;
        return true;
    }

    public void Set(int voice, float volume, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        // Raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
        float p = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
        if (v.Stream) { RL.SetMusicVolume(v.Music, volume); RL.SetMusicPan(v.Music, p); }
        else { RL.SetSoundVolume(v.Alias, volume); RL.SetSoundPan(v.Alias, p); }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Stream) RL.SetMusicPitch(v.Music, pitch);
        else RL.SetSoundPitch(v.Alias, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        // A stream loops by the flag inside its Music struct, whereas an alias has no such flag
        // and is restarted by Update from Loop.
        if (v.Stream) { var m = v.Music; m.Looping = loop; v.Music = m; }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Free(v);
    }

    /// <summary>
    /// Unloading an alias leaves the cached sound's samples alone, so other voices of that clip
    /// play on.
    /// </summary>
    static void Free(Voice v)
    {
        if (v.Stream) { RL.StopMusicStream(v.Music); RL.UnloadMusicStream(v.Music); }
        else { RL.StopSound(v.Alias); RL.UnloadSoundAlias(v.Alias); }
    }

    /// <summary>
    /// A looping alias that has run out reads as not playing until the next Update restarts it.
    /// </summary>
    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Stream ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Alias));

    public void Update(float unscaledDelta)
    {
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            // A stream that has ended is not collected here; its voice stays until Stop or
            // Shutdown.
            if (v.Stream) { RL.UpdateMusicStream(v.Music); continue; }
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) { RL.PlaySound(v.Alias); continue; }
            (done ??= new()).Add(id);
        }
        // Stop removes from the voices, so it waits until the loop over them is done.
        if (done != null) foreach (var id in done) Stop(id);
    }

    public void Shutdown()
    {
        // Aliases borrow the samples of the cached sounds, so they have to go before those are
        // unloaded.
        foreach (var v in voices.Values) Free(v);
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        foreach (var s in madeSounds.Values) RL.UnloadSound(s);
        madeSounds.Clear();
        // Only now: every stream that read from these images is closed.
        foreach (var img in madeStreams.Values) NativeMemory.Free((void*)img.Data);
        madeStreams.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Sound through Raylib: short clips are loaded once and played through aliases (so one clip can overlap
/// itself), music tracks are streamed and fed every frame.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    sealed class Voice
    {
        public bool Stream, Loop;
        public Sound Alias;
        public Music Music;
        public float Volume = 1f;
    }

    readonly Dictionary<string, Sound> sounds = new();
    readonly Dictionary<int, Voice> voices = new();
    int next = 1;

    /// <summary>Opens the device; null (with the one silent-audio line) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (!Zelmark.Engine.Audio.HasDevice()) return null;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return null;
        return new RaylibAudio();
    }

    public bool Audible => true;

    public int Start(AudioClip clip, bool stream, bool loop)
    {
        var path = clip.SourcePath;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return -1;
        var v = new Voice { Stream = stream, Loop = loop };
        if (stream)
        {
            v.Music = RL.LoadMusicStream(path);
            if (v.Music.FrameCount == 0) return -1;
            v.Music.Looping = loop;
            RL.PlayMusicStream(v.Music);
        }
        else
        {
            if (!sounds.TryGetValue(path, out var s))
            {
                s = RL.LoadSound(path);
                if (s.FrameCount == 0) { Log.Warning("sound " + path + " could not be loaded"); return -1; }
                sounds[path] = s;
            }
            v.Alias = RL.LoadSoundAlias(s);
            RL.PlaySound(v.Alias);
        }
        int id = next++;
        voices[id] = v;
        return id;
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

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        if (v.Stream) { var m = v.Music; m.Looping = loop; v.Music = m; }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Free(v);
    }

    static void Free(Voice v)
    {
        if (v.Stream) { RL.StopMusicStream(v.Music); RL.UnloadMusicStream(v.Music); }
        else { RL.StopSound(v.Alias); RL.UnloadSoundAlias(v.Alias); }
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Stream ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Alias));

    public void Update(float unscaledDelta)
    {
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            if (v.Stream) { RL.UpdateMusicStream(v.Music); continue; }
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) { RL.PlaySound(v.Alias); continue; }
            (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) Stop(id);
    }

    public void Shutdown()
    {
        foreach (var v in voices.Values) Free(v);
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}

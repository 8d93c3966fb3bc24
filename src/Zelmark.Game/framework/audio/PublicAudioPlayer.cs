using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// The game's one door to sound: effects by clip name (flat or placed in the scene) and one music track, each
/// with an on/off switch that the settings drive. Clips come from "Audio/" + name; the audio manager of the
/// persistent instance plays them (category 0 music, category 1 sounds).
/// </summary>
public class PublicAudioPlayer : Behaviour
{
    public const string TemplatePath = "PublicAudioPlayer";

    /// <summary>Reserved: nothing reads it.</summary>
    public static Dictionary<string, int> aDestoryTagList = new();
    public static float soundVolume = 1f;
    public static float musicVolume = 0.7f;
    public static float MinTimeBetweenPlayCalls;
    public static bool isPlaySound = true;
    public static bool isPlayMusic = true;
    public static string backMusicName = "";
    static PublicAudioPlayer? _instance;
    public static AudioController? controller;

    /// <summary>The template's audio manager, taken as <see cref="controller"/> at creation.</summary>
    public AudioController? mAudio;

    static readonly Dictionary<string, AudioClip?> clips = new();

    static PublicAudioPlayer() => RegisterTemplate();

    /// <summary>The default template: an audio manager with the categories "Music" and "Sound".</summary>
    static void RegisterTemplate()
    {
        if (Resources.HasTemplate(TemplatePath)) return;
        Resources.RegisterTemplate(TemplatePath, () =>
        {
            var t = SceneObject.CreateTemplate(TemplatePath);
            var audio = t.AddComponent<AudioController>();
            audio.AudioCategories = new() { new AudioCategory("Music", 0.7f), new AudioCategory("Sound", 1f) };
            audio.musicFadeInTime = 1.2f;
            t.AddComponent<PublicAudioPlayer>().mAudio = audio;
            return t;
        });
    }

    public static PublicAudioPlayer? Instance
    {
        get
        {
            if (_instance) return _instance;
            _instance = null;
            RegisterTemplate();
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (template == null) return null;
            var copy = SceneObject.Instantiate(template);
            SceneObject.DontDestroyOnLoad(copy);
            var p = copy.GetComponent<PublicAudioPlayer>();
            if (p == null) { SceneObject.Destroy(copy); return null; }
            _instance = p;
            controller = p.mAudio;
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!_instance) _instance = this;
        if (ReferenceEquals(_instance, this)) controller = mAudio;
        Application.Quitting += OnQuit;
    }

    void OnQuit()
    {
        if (!ReferenceEquals(_instance, this)) return;
        mAudio?.StopAll(); // no frame follows to finish a deferred destroy
        SceneObject.Destroy(gameObject);
        _instance = null;
        controller = null;
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnQuit;
        if (ReferenceEquals(_instance, this)) { _instance = null; controller = null; }
    }

    /// <summary>
    /// The clip at "Audio/" + name, loaded once; nothing when missing. The game's own sounds are made by code
    /// and offered at that path unless something (a file under data/Audio) already answers to it.
    /// </summary>
    public static AudioClip? LoadClip(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!clips.TryGetValue(name, out var clip))
        {
            var path = "Audio/" + name;
            if (Resources.Load<AudioClip>(path) == null && GameSounds.Make(name) is { } made) Resources.RegisterAsset(path, made);
            clip = ResLoad.Inst.Load<AudioClip>(path);
            clips[name] = clip;
        }
        return clip;
    }

    public static AudioObject? PlaySound(string name, bool isLoop = false)
    {
        if (string.IsNullOrEmpty(name) || Instance == null) return null;
        var clip = LoadClip(name);
        return clip == null ? null : PlaySound(name, clip, new SoundData { loop = isLoop, is3D = false });
    }

    public static AudioObject? PlaySound3D(string name, float x, float y, float z, bool isLoop = false) =>
        PlaySound3D(name, new Vector3(x, y, z), isLoop);

    public static AudioObject? PlaySound3D(string name, Vector3 pos, bool isLoop = false)
    {
        if (string.IsNullOrEmpty(name) || Instance == null) return null;
        var clip = LoadClip(name);
        return clip == null ? null : PlaySound(name, clip, new SoundData { pos = pos, loop = isLoop, is3D = true });
    }

    public static AudioObject? PlaySound(string name, AudioClip? clip, SoundData data)
    {
        if (!isPlaySound) return null;
        var c = controller;
        if (c == null || clip == null || string.IsNullOrEmpty(name) || c.AudioCategories.Count < 2) return null;
        var item = c.AddToCategory(c.AudioCategories[1], clip, name);
        item.MinTimeBetweenPlayCalls = MinTimeBetweenPlayCalls;
        c.SetCategoryVolume("Sound", soundVolume);
        var o = data.is3D ? c.Play(name, data.pos) : c.Play(name);
        if (o == null) return null;
        item.Loop = data.loop;
        o.loop = data.loop;
        o.spatialBlend = data.is3D ? 1f : 0f;
        if (data.is3D) o.position = data.pos;
        return o;
    }

    public static void PlayMusic(string name)
    {
        if (string.IsNullOrEmpty(name) || Instance == null) return;
        PlayMusic(name, LoadClip(name), true);
    }

    public static void PlayMusic(string name, AudioClip? clip, bool isLoop)
    {
        // Switched off, the track asked for is still the one to play when music is switched on again (a
        // player who started with music off would otherwise never hear it until a restart).
        if (!isPlayMusic)
        {
            if (string.IsNullOrEmpty(name) || name == backMusicName) return;
            if (!string.IsNullOrEmpty(backMusicName)) controller?.RemoveAudioItem(backMusicName);
            backMusicName = name;
            return;
        }
        var c = controller;
        if (c == null || string.IsNullOrEmpty(name) || c.AudioCategories.Count < 1) return;
        string previous = backMusicName != name ? backMusicName : "";
        backMusicName = name;
        if (clip == null) return;
        c.AddToCategory(c.AudioCategories[0], clip, name).Loop = isLoop;
        c.SetCategoryVolume("Music", musicVolume);
        if (!c.IsPlaying(name)) c.PlayMusic(name);
        if (!string.IsNullOrEmpty(previous)) c.RemoveAudioItem(previous);
    }

    /// <summary>Seconds the music takes to cross-fade into the next track.</summary>
    public static void SetCrossFade(float time)
    {
        if (Instance != null && controller != null) controller.musicCrossFadeTime = Math.Max(0f, time);
    }

    public static void StopSound(string name)
    {
        if (!string.IsNullOrEmpty(name)) controller?.Stop(name);
    }

    public static void StopMusic(float time) => controller?.StopMusic(time);

    public static void StopAll() => controller?.StopAll();

    public static void CloseMusic(float time)
    {
        StopMusic(time);
        isPlayMusic = false;
    }

    public static void OpenMusic() => isPlayMusic = true;

    public static void OpenMusicAndPlay()
    {
        isPlayMusic = true;
        PlayMusic(backMusicName);
    }

    /// <summary>Sounds already playing play on.</summary>
    public static void CloseSound() => isPlaySound = false;

    public static void OpenSound() => isPlaySound = true;

    internal static void ResetStatics()
    {
        aDestoryTagList = new();
        soundVolume = 1f;
        musicVolume = 0.7f;
        MinTimeBetweenPlayCalls = 0f;
        isPlaySound = true;
        isPlayMusic = true;
        backMusicName = "";
        _instance = null;
        controller = null;
        clips.Clear();
    }
}

/// <summary>How a sound plays: where (when placed in the scene) and whether it loops.</summary>
public struct SoundData
{
    public Vector3 pos;
    public bool loop;
    public bool is3D;
}

using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// The audio manager: named items in categories (each with a volume), play by name with a minimum replay
/// gap, one music track at a time that cross-fades into the next and fades out on stop, 2D and positional sounds.
/// </summary>
public sealed class AudioController : Behaviour
{
    public List<AudioCategory> AudioCategories = new() { new AudioCategory("Music", 0.7f), new AudioCategory("Sound", 1f) };
    /// <summary>Seconds the old music fades out while the new one fades in.</summary>
    public float musicCrossFadeTime;
    /// <summary>Seconds a track takes to swell in when it starts from silence (0: at once).</summary>
    public float musicFadeInTime;

    [CloneIgnore] List<AudioObject> playing = new();
    [CloneIgnore] AudioObject? music;
    // Finished objects wait here for the next sound: a clash plays dozens a second, and the match allocates nothing.
    [CloneIgnore] Stack<AudioObject> spare = new();

    public AudioObject? CurrentMusic => music != null && music.voice >= 0 ? music : null;
    public IReadOnlyList<AudioObject> Playing => playing;

    public AudioCategory? GetCategory(string name)
    {
        foreach (var c in AudioCategories) if (c.Name == name) return c;
        return null;
    }

    public void SetCategoryVolume(string name, float volume)
    {
        var c = GetCategory(name);
        if (c != null) c.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public AudioItem? GetAudioItem(string name)
    {
        foreach (var c in AudioCategories)
            foreach (var i in c.AudioItems)
                if (i.Name == name) return i;
        return null;
    }

    /// <summary>Adds a clip to a category under a name; an existing item of that name takes the new clip.</summary>
    public AudioItem AddToCategory(AudioCategory category, AudioClip clip, string name)
    {
        var item = GetAudioItem(name);
        if (item == null)
        {
            item = new AudioItem { Name = name };
            category.AudioItems.Add(item);
        }
        else if (!ReferenceEquals(item.Category, category))
        {
            item.Category?.AudioItems.Remove(item);
            category.AudioItems.Add(item);
        }
        item.Clip = clip;
        item.Category = category;
        return item;
    }

    /// <summary>Forgets an item and stops its sounds; one already fading out (an old music track) fades to its end.</summary>
    public bool RemoveAudioItem(string name)
    {
        var item = GetAudioItem(name);
        if (item == null) return false;
        for (int i = playing.Count - 1; i >= 0; i--)
            if (ReferenceEquals(playing[i].Item, item) && !playing[i].stopAfterFade) playing[i].Stop();
        Prune();
        // The item keeps its category: a sound of it still fading out keeps the category's volume.
        item.Category?.AudioItems.Remove(item);
        return true;
    }

    /// <summary>Plays the item as a 2D sound; nothing when it is unknown, has no clip or played too recently.</summary>
    public AudioObject? Play(string name) => Start(name, music: false, null);

    /// <summary>Plays the item placed in the scene.</summary>
    public AudioObject? Play(string name, Vector3 position) => Start(name, music: false, position);

    /// <summary>Plays the item as the music track, cross-fading from the current one.</summary>
    public AudioObject? PlayMusic(string name)
    {
        var old = CurrentMusic;
        if (old != null && old.Item.Name == name && old.stopAfterFade)
        {
            // Asked for again while fading out: bring it back instead of starting over.
            old.FadeTo(1f, musicCrossFadeTime > 0f ? musicCrossFadeTime : 0.1f, stop: false);
            return old;
        }
        var next = Start(name, music: true, null);
        if (next == null) return null;
        if (old != null && !ReferenceEquals(old, next))
        {
            if (musicCrossFadeTime > 0f) { old.FadeTo(0f, musicCrossFadeTime, stop: true); next.fade = 0f; next.FadeTo(1f, musicCrossFadeTime, stop: false); }
            else old.Stop();
        }
        else if (old == null && musicFadeInTime > 0f && !ReferenceEquals(music, next))
        {
            // A loop starts wherever its first bar stands, not from nothing: let it swell in.
            next.fade = 0f;
            next.FadeTo(1f, musicFadeInTime, stop: false);
            next.Tick(0f, Listener());
        }
        music = next;
        return next;
    }

    /// <summary>Stops the music, fading out over the given seconds.</summary>
    public void StopMusic(float fadeOut = 0f)
    {
        music?.Stop(fadeOut);
        if (fadeOut <= 0f) music = null;
    }

    /// <summary>True while a sound of the item plays and is not on its way out (fading to a stop).</summary>
    public bool IsPlaying(string name)
    {
        foreach (var p in playing) if (p.Item.Name == name && !p.stopAfterFade && p.IsPlaying()) return true;
        return false;
    }

    int CountPlaying(AudioItem item)
    {
        int n = 0;
        foreach (var p in playing) if (ReferenceEquals(p.Item, item) && p.voice >= 0) n++;
        return n;
    }

    public void Stop(string name, float fadeOut = 0f)
    {
        for (int i = playing.Count - 1; i >= 0; i--) if (playing[i].Item.Name == name) playing[i].Stop(fadeOut);
        Prune();
    }

    public void StopAll(float fadeOut = 0f)
    {
        for (int i = playing.Count - 1; i >= 0; i--) playing[i].Stop(fadeOut);
        if (fadeOut <= 0f) music = null;
        Prune();
    }

    AudioObject? Start(string name, bool music, Vector3? at)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var item = GetAudioItem(name);
        if (item?.Clip == null) return null;
        double now = Time.RealtimeAsDouble;
        if (!music && item.MinTimeBetweenPlayCalls > 0f && now - item.lastPlay < item.MinTimeBetweenPlayCalls) return null;
        if (music && CurrentMusic is { } cur && cur.Item == item && !cur.stopAfterFade) return cur;
        // A burst of the same sound (a clash) is heard as well with a few voices as with many, and stays clear of clipping.
        if (!music && item.MaxInstances > 0 && CountPlaying(item) >= item.MaxInstances) return null;
        int voice = Audio.Backend.Start(item.Clip, stream: music, loop: item.Loop);
        if (voice < 0) return null;
        item.lastPlay = now;
        AudioObject o;
        if (spare.TryPop(out var reused)) { o = reused; o.Reset(item, music); }
        else o = new AudioObject(item, music);
        o.voice = voice;
        if (at is { } p) { o.position = p; o.spatialBlend = 1f; }
        playing.Add(o);
        o.Tick(0f, Listener());
        return o;
    }

    /// <summary>Where sounds are heard from and which way is right: the main camera unless set.</summary>
    static (Vector3 At, Vector3 Right) Listener()
    {
        var cam = Camera.Main;
        var at = Audio.ListenerPosition ?? cam?.Transform.Position ?? Vector3.Zero;
        var right = Audio.ListenerRight ?? (cam != null ? Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation) : Vector3.UnitX);
        return (at, right);
    }

    void Retire(int i)
    {
        var o = playing[i];
        playing.RemoveAt(i);
        if (!ReferenceEquals(o, music)) spare.Push(o);
    }

    void Prune()
    {
        for (int i = playing.Count - 1; i >= 0; i--) if (playing[i].voice < 0) Retire(i);
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        Audio.Backend.Update(dt);
        var listener = Listener();
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.loop != p.Item.Loop) p.loop = p.Item.Loop;
            if (!p.Tick(dt, listener)) Retire(i);
        }
        if (music != null && music.voice < 0) music = null;
    }

    protected internal override void OnDestroy() => StopAll();

    // A copy starts with nothing playing and with categories and items of its own: the cloner shares plain
    // objects, and items added to a live copy must not land in its template.
    protected internal override void OnCloned()
    {
        playing = new();
        spare = new();
        music = null;
        var own = new List<AudioCategory>(AudioCategories.Count);
        foreach (var c in AudioCategories)
        {
            var copy = new AudioCategory(c.Name, c.Volume);
            foreach (var i in c.AudioItems)
                copy.AudioItems.Add(new AudioItem { Name = i.Name, Clip = i.Clip, Volume = i.Volume, Loop = i.Loop, MinTimeBetweenPlayCalls = i.MinTimeBetweenPlayCalls, MaxInstances = i.MaxInstances, Category = copy });
            own.Add(copy);
        }
        AudioCategories = own;
    }
}

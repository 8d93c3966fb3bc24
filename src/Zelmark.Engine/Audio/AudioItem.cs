namespace Zelmark.Engine;

/// <summary>A named sound: its clip, volume, loop flag and the shortest gap between two plays.</summary>
public sealed class AudioItem
{
    public string Name = "";
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    /// <summary>Seconds of real time a new play must wait after the last one (0: none).</summary>
    public float MinTimeBetweenPlayCalls;
    /// <summary>Most sounds of this item at once; a play beyond it is dropped (0: no limit).</summary>
    public int MaxInstances = 8;
    /// <summary>The category that holds it.</summary>
    public AudioCategory? Category;
    internal double lastPlay = double.NegativeInfinity;
}

/// <summary>A group of items with one volume (music, sounds, ...).</summary>
public sealed class AudioCategory
{
    public string Name = "";
    public float Volume = 1f;
    public readonly List<AudioItem> AudioItems = new();

    public AudioCategory() { }
    public AudioCategory(string name, float volume = 1f) { Name = name; Volume = volume; }
}

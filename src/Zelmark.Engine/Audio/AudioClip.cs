namespace Zelmark.Engine;

/// <summary>
/// A sound: either a file (<see cref="Asset.SourcePath"/>) or 16-bit samples made by code, produced on first
/// use so a run that plays nothing audible never pays for them.
/// </summary>
public sealed class AudioClip : Asset
{
    float length;
    bool probed;
    Func<short[]>? make;
    short[]? samples;
    Task<short[]>? making;

    /// <summary>Playing time in seconds (read from the file's header on first use).</summary>
    public float Length
    {
        get
        {
            if (!probed && length == 0f && SourcePath != null) length = AudioClipInfo.Length(SourcePath);
            probed = true;
            return length;
        }
        set { length = value; probed = true; }
    }

    /// <summary>Samples per second of a made clip.</summary>
    public int SampleRate { get; private set; }
    /// <summary>1 (mono) or 2 (stereo, interleaved) for a made clip.</summary>
    public int Channels { get; private set; }
    public bool IsMade => make != null || samples != null;

    /// <summary>A clip whose interleaved samples <paramref name="make"/> returns when first needed.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, float seconds, Func<short[]> make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        return new AudioClip { Name = name, SampleRate = sampleRate, Channels = channels, make = make, Length = seconds };
    }

    /// <summary>The samples of a made clip (made now if not yet, or waited for when they are being made ahead), null for a file.</summary>
    public short[]? Samples
    {
        get
        {
            lock (this)
            {
                if (samples != null || make == null) return samples;
                if (making != null)
                {
                    try { samples = making.GetAwaiter().GetResult(); }
                    finally { making = null; }
                }
                else samples = make();
                make = null;
                Length = samples.Length / (float)(SampleRate * Channels);
                return samples;
            }
        }
    }

    /// <summary>
    /// Starts making the samples on a worker thread: a long clip wanted soon (the music, at start) is then
    /// ready when it is first played instead of holding up that frame. The samples are the same either way.
    /// </summary>
    public void MakeAhead()
    {
        lock (this)
        {
            if (samples != null || make == null || making != null) return;
            making = Task.Run(make);
        }
    }
}

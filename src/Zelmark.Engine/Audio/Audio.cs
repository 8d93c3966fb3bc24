namespace Zelmark.Engine;

/// <summary>The process's audio backend (silent until a host installs a real one) and the listener.</summary>
public static class Audio
{
    public const string NoDeviceMessage = "audio: no device, playing silently";
    static IAudioBackend backend = new SilentAudioBackend();

    public static IAudioBackend Backend => backend;
    public static bool Audible => backend.Audible;
    /// <summary>Volume over everything, 0..1.</summary>
    public static float MasterVolume { get; set; } = 1f;
    /// <summary>Where positional sounds are heard from; the main camera's position when not set.</summary>
    public static System.Numerics.Vector3? ListenerPosition { get; set; }
    /// <summary>The listener's right-hand direction (what pans a sound right); the main camera's when not set.</summary>
    public static System.Numerics.Vector3? ListenerRight { get; set; }

    public static void Use(IAudioBackend b)
    {
        if (ReferenceEquals(b, backend)) return;
        backend.Shutdown();
        backend = b;
    }

    /// <summary>Falls back to silence with the one line that says so.</summary>
    public static void UseSilent()
    {
        Use(new SilentAudioBackend());
        Log.Info(NoDeviceMessage);
    }

    /// <summary>
    /// True when the machine lists a sound card. On Linux /proc/asound/cards is missing or says
    /// "no soundcards" without one; asking the audio library instead makes ALSA print pages of errors.
    /// </summary>
    public static bool HasDevice(string cardsFile = "/proc/asound/cards")
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (!File.Exists(cardsFile)) return false;
            foreach (var line in File.ReadLines(cardsFile))
            {
                var t = line.Trim();
                if (t.Length == 0 || t.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) continue;
                if (char.IsDigit(t[0])) return true;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    internal static void ResetForTests()
    {
        Use(new SilentAudioBackend());
        MasterVolume = 1f;
        ListenerPosition = null;
        ListenerRight = null;
    }
}

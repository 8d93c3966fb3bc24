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

    /// <summary>ZELMARK_AUDIO=off keeps the game silent; =on opens the device even when none is listed.</summary>
    public const string SwitchVariable = "ZELMARK_AUDIO";

    /// <summary>
    /// True when there is something to play sound on: on Linux a sound card in /proc/asound/cards (missing or
    /// "no soundcards" without one) or a PulseAudio or PipeWire server of the session (remote desktops and
    /// containers often have one and no card). Asking the audio library instead makes ALSA print pages of
    /// errors. <see cref="SwitchVariable"/> overrides the guess either way.
    /// </summary>
    public static bool HasDevice() =>
        HasDevice("/proc/asound/cards", Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Environment.GetEnvironmentVariable("PULSE_SERVER"),
            Environment.GetEnvironmentVariable(SwitchVariable));

    public static bool HasDevice(string cardsFile, string? runtimeDir = null, string? pulseServer = null, string? audioSwitch = null)
    {
        var sw = audioSwitch?.Trim().ToLowerInvariant();
        if (sw is "off" or "0" or "false" or "no") return false;
        if (sw is "on" or "1" or "true" or "yes") return true;
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrWhiteSpace(pulseServer)) return true;
        try
        {
            if (!string.IsNullOrEmpty(runtimeDir)
                && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
                return true;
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

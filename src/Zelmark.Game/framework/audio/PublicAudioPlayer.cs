namespace brio;

/// <summary>
/// The game's sound front. For now it holds only the sound and music switches that the settings drive;
/// playing clips and music comes with the audio front itself.
/// </summary>
public class PublicAudioPlayer
{
    public static bool isPlaySound = true;
    public static bool isPlayMusic = true;
    public static string backMusicName = "";

    public static void OpenSound() => isPlaySound = true;
    public static void CloseSound() => isPlaySound = false;
    public static void OpenMusic() => isPlayMusic = true;
    public static void OpenMusicAndPlay() => isPlayMusic = true;
    public static void CloseMusic(float time) => isPlayMusic = false;

    /// <summary>Remembers the track; playing it comes with the audio front.</summary>
    public static void PlayMusic(string name)
    {
        if (!isPlayMusic || string.IsNullOrEmpty(name)) return;
        backMusicName = name;
    }

    internal static void ResetForTests() { isPlaySound = true; isPlayMusic = true; backMusicName = ""; }
}

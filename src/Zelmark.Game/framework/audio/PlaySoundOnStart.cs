using Zelmark.Engine;

namespace brio;

/// <summary>Plays a named sound at its object's position when the object starts.</summary>
public class PlaySoundOnStart : Behaviour
{
    public string audioID = "";

    // Through the player, not the manager directly: the sound switch silences these too, and an item the
    // manager has not seen yet is loaded by name.
    protected override void Start()
    {
        if (!string.IsNullOrEmpty(audioID)) PublicAudioPlayer.PlaySound3D(audioID, Transform.Position);
    }
}

using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The music, sound and vibration switches, the drawing quality and the way to the help pages.</summary>
public class SettingUI : IUIObject
{
    public Button? btnMusic, btnSound, btnVibrate, btnGuide, btnQuality;
    public Text? tfMusic, tfSound, tfVibrate, tfQuality;

    public string onStr = "on";
    public string offStr = "off";

    public override void OnShow() => Refresh();

    public override void OnClick(Button button)
    {
        var db = DBStyle.Inst;
        if (button == btnMusic) db.isMusic = !db.isMusic;
        else if (button == btnSound) db.isSound = !db.isSound;
        else if (button == btnVibrate) db.Vibrate = !db.Vibrate;
        else if (button == btnGuide) ZelUIRoot.Inst?.ShowGuide(0);
        else if (button == btnQuality) NextQuality();
        Refresh();
    }

    /// <summary>The next drawing quality in the list (auto, high, medium, low, then auto again), kept at once.</summary>
    public static void NextQuality()
    {
        var names = Screen.QualityNames;
        int i = Array.IndexOf(names, Screen.Quality);
        string next = names[(i + 1) % names.Length];
        Screen.Quality = next;
        PlayerPrefs.SetString(Screen.QualityKey, next);
        PlayerPrefs.Save();
    }

    /// <summary>Each label names what its button does: "off" while the switch is on.</summary>
    public void Refresh()
    {
        var db = DBStyle.Inst;
        if (tfSound != null) tfSound.text = db.isSound ? offStr : onStr;
        if (tfMusic != null) tfMusic.text = db.isMusic ? offStr : onStr;
        if (tfVibrate != null) tfVibrate.text = db.Vibrate ? offStr : onStr;
        if (tfQuality != null) tfQuality.text = Screen.Quality;
        Paint(btnMusic, db.isMusic);
        Paint(btnSound, db.isSound);
        Paint(btnVibrate, db.Vibrate);
    }

    /// <summary>The button's face shows the switch itself: blue while on, grey while off.</summary>
    public static void Paint(Button? b, bool on)
    {
        if (b?.targetGraphic is not Image face) return;
        face.color = on ? OnFace : OffFace;
        if (b.Transform.Find("lip")?.SceneObject.GetComponent<Image>() is { } lip) lip.color = (face.color * 0.62f) with { A = 1 };
        if (b.Transform.Find("lamp")?.SceneObject.GetComponent<Image>() is { } lamp) lamp.color = on ? LampOn : LampOff;
    }

    /// <summary>The lamp beside a switch: lit green while it is on, dark while off.</summary>
    public static readonly Color LampOn = new(0.36f, 0.9f, 0.5f), LampOff = new(0.22f, 0.25f, 0.31f);

    /// <summary>Off is a dark slate, so the white label stays readable on it.</summary>
    public static readonly Color OnFace = ZelArt.Blue, OffFace = new(0.36f, 0.39f, 0.46f);
}

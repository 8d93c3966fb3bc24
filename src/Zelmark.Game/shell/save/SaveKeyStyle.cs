using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The cipher key and IV of the save record, read from data/settings/SaveKeyStyle.json. A build keeps them
/// fixed: a changed key makes every stored record unreadable.
/// </summary>
public sealed class SaveKeyStyle
{
    /// <summary>32 printable ASCII characters: the 256-bit key as UTF-8.</summary>
    public string sKEY = "";
    /// <summary>24 characters of standard Base64 (18 bytes); the first 16 bytes are the IV.</summary>
    public string sIV = "";

    const string Path = "settings/SaveKeyStyle";
    static SaveKeyStyle? inst;

    public static SaveKeyStyle Inst => inst ??= Load();

    static SaveKeyStyle Load()
    {
        var s = Resources.LoadSettings(Path, () => new SaveKeyStyle(), SettingsFields.SaveKeyStyle) ?? new SaveKeyStyle();
        if (System.Text.Encoding.UTF8.GetByteCount(s.sKEY ?? "") != 32)
            Log.Error("settings " + Path + ": sKEY must be 32 bytes; the save record cannot be read or written");
        return s;
    }

    /// <summary>Uses the given key (tests), or with null reads the settings again on next use.</summary>
    internal static void ResetForTests(SaveKeyStyle? value = null) => inst = value;

    internal static void ResetStatics() => inst = null;
}

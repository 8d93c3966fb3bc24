using Zelmark.Engine;
using Zelmark.Game.Shell;
using Zelmark.Tests.Save;

namespace Zelmark.Tests.Window;

/// <summary>
/// A child run's save, written and read the way the game does it (the shipped key), in this process and so
/// inside the gate.
/// </summary>
internal static class ChildSave
{
    /// <summary>Writes a save into the user data folder dir: the gold and the plunder items when given.</summary>
    public static void Seed(string dir, int? gold = null, int? plunder = null) => ProcessGate.Run(() =>
    {
        using var env = new TestEnv();
        using var save = new SaveState(testKey: false);
        DBStyle.Inst.Init();
        if (gold is int g) DBStyle.Inst.Gold = g;
        if (plunder is int n) DBStyle.Inst.shopData.Get(1)!.num = n;
        DBStyle.Inst.SaveShop();
        Directory.CreateDirectory(dir);
        File.Copy(AppPaths.PrefsFile, Path.Combine(dir, Path.GetFileName(AppPaths.PrefsFile)), true);
    });

    /// <summary>The gold, plunder items and freeze items of the save in the user data folder dir.</summary>
    public static (int Gold, int Plunder, int Frozen) Read(string dir) => ProcessGate.Run(() =>
    {
        using var env = new TestEnv();
        using var save = new SaveState(testKey: false);
        File.Copy(Path.Combine(dir, Path.GetFileName(AppPaths.PrefsFile)), AppPaths.PrefsFile, true);
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        DBStyle.Inst.Init();
        return (DBStyle.Inst.Gold, DBStyle.Inst.shopData.Get(1)!.num, DBStyle.Inst.shopData.Get(3)!.num);
    });
}

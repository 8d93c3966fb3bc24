using System.Globalization;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>Shows a gold amount (the daily gift or an online award) and pays it when it closes.</summary>
public class GiftBoxUI : IUIObject
{
    public Text? tfNum;
    /// <summary>Runs once at the next close (the online award's claim step), then is forgotten.</summary>
    [CloneIgnore] public Action? CallBack;

    public int num => param is int n ? n : 0;

    public override void OnShow()
    {
        if (tfNum != null) tfNum.text = "+" + num.ToString(CultureInfo.InvariantCulture);
    }

    public override void Close()
    {
        // Only an open box pays: a second close must not pay again.
        if (!Visible) return;
        base.Close();
    }

    public override void OnClose()
    {
        var db = DBStyle.Inst;
        db.AddGold(num, "dailygift", true);
        var cb = CallBack;
        CallBack = null;
        cb?.Invoke();
        db.Save();
    }
}

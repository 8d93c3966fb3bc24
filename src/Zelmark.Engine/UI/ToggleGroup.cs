/*
 * Tracks the enabled toggles that share it and, when one reports being on, turns the others off
 * through their own setters, which call back into IsOnlyOn.
 */
namespace Zelmark.Engine;

/// <summary>Keeps at most one of its toggles on (and, without switch-off, exactly one once one is on).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [CloneIgnore] List<Toggle> toggles = new();

    protected internal override void OnCloned() => toggles = new List<Toggle>();

    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.isOn) return false;
        return t.isOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Loops over a copy, because a listener called during the loop may enable or disable
        // toggles and so change the list.
        foreach (var t in toggles.ToArray())
            if (t != on && t.isOn)
            {
                if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            }
    }

    public bool AnyTogglesOn() { foreach (var t in toggles) if (t.isOn) return true; return false; }
    public IEnumerable<Toggle> ActiveToggles() { foreach (var t in toggles) if (t.isOn) yield return t; }
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Switch-off is allowed for the duration of the loop, otherwise the last toggle on would
        // refuse to go off.
        bool old = allowSwitchOff; allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = old;
    }
}

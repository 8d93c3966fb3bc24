/*
 * Holds an on/off state, shows it through the alpha of a graphic and keeps it in step with an
 * optional group. Clicks and the isOn setter go through Set, which may refuse a switch-off, then
 * stores the state, has the group turn the others off, redraws and notifies. It is registered with
 * its group only while active and enabled, so a disabled toggle does not count there.
 */
namespace Zelmark.Engine;

/// <summary>An on/off switch: a click flips it (a group may keep one of its toggles on).</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;
    ToggleGroup? _group;
    bool _isOn = true;
    public UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled) _group.RegisterToggle(this);
            if (_group != null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnCloned() => onValueChanged = new UIEvent<bool>();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Coming back on turns the other toggles of the group off without raising their events.
        if (_group != null) { _group.RegisterToggle(this); if (_isOn) _group.NotifyToggleOn(this, false); }
        PlayEffect();
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // A group that allows no switch-off keeps its last toggle on.
        if (!value && _group != null && IsActiveAndEnabled && !_group.allowSwitchOff && _group.IsOnlyOn(this)) return;
        // Stored before the group is told: the others are switched off through this same method,
        // and their IsOnlyOn check must already find this toggle on, or the last one would refuse.
        _isOn = value;
        if (value && _group != null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        PlayEffect();
        if (notify) onValueChanged.Invoke(value);
    }

    void PlayEffect()
    {
        if (graphic != null) graphic.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

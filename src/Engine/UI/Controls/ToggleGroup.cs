/*
 * Keeps a list of registered toggles and switches the others off when one comes on. A Toggle
 * registers when enabled and unregisters when disabled; it calls NotifyToggleOn as it turns on and
 * asks AnyOtherOn before turning off.
 */
namespace Moonhost.Engine;

/// <summary>At most one of its toggles is on; with <see cref="AllowSwitchOff"/> false, exactly one once any is.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff;

    /// <summary>The registered (active, enabled) toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        // With this false, Toggle.Set would keep the last lit toggle on, so it is raised for the
        // loop and then restored.
        AllowSwitchOff = true;
        foreach (var toggle in _toggles.ToArray())
        {
            if (notify)
                toggle.IsOn = false;
            else
                toggle.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        // Unregister removes one entry, so a duplicate would stay behind after it.
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => _toggles.Exists(t => !ReferenceEquals(t, toggle) && t.IsOn);

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        // Loops over a copy because OnValueChanged listeners run inside and may register or
        // unregister toggles.
        foreach (var other in _toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle) || !other.IsOn)
                continue;
            bool allow = AllowSwitchOff;
            AllowSwitchOff = true;
            if (notify)
                other.IsOn = false;
            else
                other.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
        }
    }
}

/*
 * Tracks the enabled toggles that registered themselves and switches the others off when one
 * reports that it is on. The toggles do the refusing: their Set reads allowSwitchOff and
 * AnyTogglesOnBesides before going off.
 */
namespace Tarvel.Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : UIBehaviour
{
    [SerializeField] bool m_AllowSwitchOff;
    readonly List<Toggle> toggles = new();

    /// <summary>Whether all toggles may be off.</summary>
    public bool allowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Switches every other toggle off (without notifying when asked).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Iterates over a copy because a listener may disable a toggle, which removes it from the
        // list during the loop.
        foreach (var t in toggles.ToArray())
            if (t != toggle)
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t.isOn) return true;
        return false;
    }

    internal bool AnyTogglesOnBesides(Toggle toggle)
    {
        foreach (var t in toggles)
            if (t != toggle && t.isOn) return true;
        return false;
    }

    /// <summary>
    /// Runs lazily over the live list in registration order, so registering or unregistering a
    /// toggle while enumerating throws; copy the result first if that can happen.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles)
            if (t.isOn) yield return t;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles)
            if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = m_AllowSwitchOff;
        // Without this the last toggle still on would refuse to go off. Listeners called in the
        // loop see allowSwitchOff as true until the old setting returns.
        m_AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        m_AllowSwitchOff = old;
    }
}

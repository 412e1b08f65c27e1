/*
 * Holds an on/off state that clicks and code change through one path, Set, which stores the value,
 * turns the group's other members off and then raises ValueChanged if asked to. Assigning Group
 * moves the toggle from one member list to another, and destroying it takes it out. The group is
 * just that shared list; the switching is done by the toggles.
 */
namespace MesaBank.Engine;

/// <summary>Groups toggles so that exactly one of them is on.</summary>
public sealed class ToggleGroup
{
    internal readonly List<Toggle> members = new();
    public IReadOnlyList<Toggle> Members => members;
}

/// <summary>An on/off control; a click flips it (in a group, a click only turns it on).</summary>
public sealed class Toggle : Component
{
    private bool isOn;
    private ToggleGroup? group;

    public event Action<Toggle>? ValueChanged;
    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.members.Remove(this);
            group = value;
            group?.members.Add(this);
        }
    }

    public override bool ReceivesPointer => Interactable;
    public override bool BlocksPointer => true;

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        // Walks a copy, because a sibling's handler may change the group's members meanwhile. With
        // A on, turning B on stores B, raises A's event, then B's.
        if (value && group != null)
            foreach (var t in group.members.ToArray())
                if (t != this && t.isOn) t.Set(false, notify);
        if (notify && ValueChanged != null)
        {
            var loop = LoopOrNull;
            if (loop != null) loop.Guard(() => ValueChanged?.Invoke(this), this);
            else ValueChanged(this);
        }
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        if (group != null && isOn) return;
        IsOn = !isOn;
    }

    public override void OnDestroy() => Group = null;
}

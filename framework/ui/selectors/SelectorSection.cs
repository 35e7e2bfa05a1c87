using Engine.Scenes;

namespace Kestrel.UI.Selectors;

/// <summary>Keeps exactly one of its items selected; the first at creation, then the one last tapped.</summary>
public class SelectorSection : Component
{
    private List<ISelectorItem> _items = new();

    public event Action<ISelectorItem?>? OnChanged;

    public ISelectorItem? CurrentSelectedItem { get; private set; }

    /// <summary>The section's items, collected once at creation in hierarchy order.</summary>
    public IReadOnlyList<ISelectorItem> Items => _items;

    protected override void Awake()
    {
        _items = GameObject.GetComponentsInChildren<ISelectorItem>();
        foreach (var item in _items)
        {
            item.SetSelection(false);
        }

        if (_items.Count > 0)
        {
            ChangeSelection(_items[0]);
        }
    }

    public void ChangeSelection(ISelectorItem? newItem)
    {
        CurrentSelectedItem?.SetSelection(false);
        CurrentSelectedItem = newItem;
        newItem?.SetSelection(true);
        OnChanged?.Invoke(CurrentSelectedItem);
    }
}

using System.Globalization;

namespace Telvoran.Game;

/// <summary>Marks a garage slot as owned or shows its price, refreshed while the panel is open.</summary>
public sealed class SlotStatus : Component
{
    int _slot;
    Text? _label;
    bool? _shownOwned;

    public void Bind(int slot, Text label)
    {
        _slot = slot;
        _label = label;
    }

    protected override void Update()
    {
        bool owned = UIManager.IsOwned(_slot);
        if (_shownOwned == owned || _label == null) return;
        _shownOwned = owned;
        _label.text = owned ? "OWNED" : VehicleCatalog.All[_slot].Price.ToString(CultureInfo.InvariantCulture);
        _label.color = owned ? UiKit.Good : UiKit.Muted;
    }
}

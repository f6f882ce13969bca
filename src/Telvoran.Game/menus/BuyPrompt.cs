/*
 * Rewrites the pop-up's text each time the component is enabled, so Bind has to come first; a slot
 * outside the catalogue, such as -1, gives an empty text.
 */
using System.Globalization;

namespace Telvoran.Game;

/// <summary>Shows the price of the chosen slot in the buy pop-up.</summary>
public sealed class BuyPrompt : Component
{
    Text? _text;

    public void Bind(Text text) => _text = text;

    protected override void OnEnable()
    {
        if (_text == null) return;
        int slot = UIManager.CurrentSelectedWeapon;
        var entry = slot >= 0 && slot < VehicleCatalog.Count ? VehicleCatalog.All[slot] : null;
        _text.text = entry == null ? "" : entry.DisplayName + " for " + entry.Price.ToString(CultureInfo.InvariantCulture) + " coins";
    }
}

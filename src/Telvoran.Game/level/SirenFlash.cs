/*
 * Toggle finds or creates the component and its overlay on the HUD, then starts the timer that
 * Update runs down, or zeroes it if already flashing.
 */
namespace Telvoran.Game;

/// <summary>What the siren button does: the HUD flashes red and blue for a few seconds.</summary>
public sealed class SirenFlash : Component
{
    public Image? overlay;
    float _left;

    public static void Toggle(GameObject hud)
    {
        var flash = hud.GetComponent<SirenFlash>() ?? hud.AddComponent<SirenFlash>();
        if (flash.overlay == null)
        {
            var box = UiKit.Box(hud.transform, "SirenOverlay", Color.clear, 0);
            box.Fill();
            flash.overlay = box.GetComponent<Image>();
            flash.overlay!.raycastTarget = false;
            box.transform.SetParent(hud.transform, false);
        }
        flash._left = flash._left > 0 ? 0 : 4f;
        SoundManager.Play("Horn2");
    }

    protected override void Update()
    {
        if (overlay == null) return;
        if (_left <= 0) { overlay.color = Color.clear; return; }
        // Unscaled time keeps the flash running out while the game is paused.
        _left -= Time.unscaledDeltaTime;
        // Each colour lasts a sixth of a second: 3.9 gives 23, blue; 3.8 gives 22, red.
        bool red = ((int)(_left * 6)) % 2 == 0;
        overlay.color = red ? new Color(1, 0, 0, 0.16f) : new Color(0, 0.3f, 1, 0.16f);
    }
}

/*
 * Polls the player's bike each frame and rewrites the text when the rounded speed changes; with no
 * player or bike it reads 0.
 */
namespace Telvoran.Game;

/// <summary>Shows the player's speed from the vehicle kit.</summary>
public sealed class Speedometer : Component
{
    public Text? speedText;
    /// <summary>
    /// Starts below any real reading, so a first 0 is written too.
    /// </summary>
    int _shown = -1;

    protected override void Update()
    {
        var player = M_PlayerController.max;
        int kmh = 0;
        if (player.Exists())
        {
            var kit = player.GetComponent<BikeController>();
            if (kit != null) kmh = (int)MathF.Round(MathF.Abs(kit.bikeSpeed));
        }
        if (kmh == _shown || speedText == null) return;
        _shown = kmh;
        speedText.text = SpeedTexts.Get(kmh);
    }
}

namespace Telvoran.Game;

/// <summary>Speed read-outs cached as texts, so the per-frame HUD makes no garbage.</summary>
public static class SpeedTexts
{
    static readonly string[] Cache = Enumerable.Range(0, 400).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    public static string Get(int kmh) => kmh >= 0 && kmh < Cache.Length ? Cache[kmh] : kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

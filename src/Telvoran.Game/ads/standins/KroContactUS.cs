namespace Telvoran.Game;

/// <summary>The contact panel's levels after which it thanks the player; the panel comes with the social links.</summary>
public partial class KroContactUS : Component
{
    public static readonly List<int> ThanksInLevels = new();

    internal static void ResetStatics() => ThanksInLevels.Clear();
}

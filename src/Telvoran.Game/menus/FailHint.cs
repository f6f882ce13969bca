namespace Telvoran.Game;

/// <summary>The level-failed page's hint, chosen by why the run failed when the page opens.</summary>
public sealed class FailHint : Component
{
    public Text? hint;

    protected override void OnEnable()
    {
        if (hint != null) hint.text = For(Firebase_Manager_qx.currentReason);
    }

    public static string For(failCoz reason) => reason switch
    {
        failCoz.time => "Out of time. Keep your speed up on the straights.",
        failCoz.water => "Into the sea! Watch your speed on the jumps and stay on the deck.",
        failCoz.escape => "You gave up this run. The ramps are waiting for another go.",
        _ => "Watch your speed on the jumps and stay on the deck.",
    };
}

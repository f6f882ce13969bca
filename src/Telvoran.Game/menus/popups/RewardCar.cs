namespace Telvoran.Game;

/// <summary>The reward-vehicle pop-up: nothing is paid from it yet; it can only be closed.</summary>
public sealed class RewardCar : Component
{
    public void claimBtnClick() { }

    public void CloseNow() => gameObject.SetActive(false);
}

/*
 * Ties a scene's button to the rating pop-up: Start sets its state from the saved "IsRated" flag,
 * and RatePage's static events change it afterwards while this component is enabled.
 */
namespace Telvoran.Game;

/// <summary>A rate button in a scene: opens the rating pop-up until the player has rated, then stays off.</summary>
public sealed class RateBtnHandler : Component
{
    Button? _button;

    protected override void OnEnable()
    {
        RatePage.RateSuccessCallBack += RatedNow;
        RatePage.RateFailCallBack += RatingFailed;
    }

    /// <summary>
    /// The events are static, so a handler left subscribed would keep this component referenced and
    /// called after its scene is gone.
    /// </summary>
    protected override void OnDisable()
    {
        RatePage.RateSuccessCallBack -= RatedNow;
        RatePage.RateFailCallBack -= RatingFailed;
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button == null)
        {
            GameLog.Warning("RateBtnHandler on " + gameObject.name + " has no button");
            return;
        }
        _button.onClick.AddListener(OnClick);
        _button.interactable = PrefStore.GetString("IsRated", "false") != "true";
    }

    void OnClick()
    {
        GameLog.Info("Rate button clicked");
        if (AdManager.instance.Exists()) AdManager.instance.ShowRatePopUp();
        else GameLog.Warning("No advert manager: the rating pop-up cannot open");
    }

    void RatedNow()
    {
        // Null when the event comes before Start has run, or when Start found no button.
        if (_button != null) _button.interactable = false;
    }

    void RatingFailed()
    {
        if (_button != null) _button.interactable = true;
    }
}

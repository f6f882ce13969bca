namespace Telvoran.Game;

/// <summary>A short message on its own object for four seconds; a new message starts the four seconds again.</summary>
public sealed class Toast : Component
{
    public const float ShowSeconds = 4f;

    public float count;
    public Text? toastTxt;

    public void showToastNow(string _msg)
    {
        if (toastTxt != null) toastTxt.text = _msg;
        count = ShowSeconds;
        gameObject.SetActive(true);
    }

    // Counts real time, so a toast shown on a paused screen still goes away.
    protected override void Update()
    {
        if (count <= 0) return;
        count -= Time.unscaledDeltaTime;
        if (count <= 0)
        {
            count = 0;
            gameObject.SetActive(false);
        }
    }

    /// <summary>Whether a message is up, and which.</summary>
    public string ShownText => count > 0 && gameObject.activeInHierarchy ? toastTxt?.text ?? "" : "";
}

namespace Telvoran.Game;

/// <summary>Makes a UI element grow and shrink endlessly (the countdown's pulse).</summary>
public class PingPong : Component
{
    public float X = 1.1f;
    public float Y = 1.1f;
    public float time = 0.2f;
    public float startAfter = 0.5f;
    public iTween.EaseType effectType = iTween.EaseType.easeInOutSine;

    Vector3 _restScale = Vector3.One;

    protected override void OnEnable()
    {
        _restScale = transform.localScale;
        Invoke(nameof(TweenIn), startAfter);
    }

    // Switching the pulse off stops it and puts the element back to its size.
    protected override void OnDisable()
    {
        CancelInvoke(nameof(TweenIn));
        iTween.Stop(gameObject);
        transform.localScale = _restScale;
    }

    public void TweenIn()
    {
        if (!isActiveAndEnabled) return;
        iTween.ScaleBy(gameObject, iTween.Hash(
            "x", X,
            "y", Y,
            "time", time,
            "loopType", iTween.LoopType.pingPong,
            "islocal", true,
            "easeType", effectType));
    }
}

using System.Collections;

namespace Telvoran.Game;

/// <summary>
/// Fades an image out over a second, once, or forever out, a second's pause, and back in. The image is
/// white at the alpha of the moment; each new alpha stays up for one frame.
/// </summary>
public sealed class FadeInOUt : Component
{
    public Image? ImageToChangeAlpha;
    public bool notLoop;

    protected override void Start() => StartCoroutine(FadeImage());

    // Each "wait a frame" below waits until the frame count moves on: a routine started in a frame's
    // first step would otherwise take its next step in that same frame, before anything was drawn.
    public IEnumerator FadeImage()
    {
        float a = 1f;
        SetAlpha(a);
        for (int f = Time.frameCount; Time.frameCount == f;) yield return null;
        while (true)
        {
            for (a -= Time.deltaTime; a >= 0f; a -= Time.deltaTime)
            {
                SetAlpha(a);
                for (int f = Time.frameCount; Time.frameCount == f;) yield return null;
            }
            if (notLoop) yield break;
            yield return new WaitForSeconds(1f);

            a = 0f;
            SetAlpha(a);
            for (int f = Time.frameCount; Time.frameCount == f;) yield return null;
            for (a += Time.deltaTime; a <= 1f; a += Time.deltaTime)
            {
                SetAlpha(a);
                for (int f = Time.frameCount; Time.frameCount == f;) yield return null;
            }
            a = 1f;
            SetAlpha(a);
            for (int f = Time.frameCount; Time.frameCount == f;) yield return null;
        }
    }

    void SetAlpha(float a)
    {
        if (ImageToChangeAlpha != null) ImageToChangeAlpha.color = new Color(1f, 1f, 1f, a);
    }
}

/*
 * Reacts when the player's vehicle enters a zone on the course, with the zone's type choosing the
 * effect. Stars raise a capped count on the game manager, and distance markers show a timed
 * message in its info bar. The finish freezes the vehicle at once and completes the run after a
 * delay.
 */
namespace Telvoran.Game;

/// <summary>
/// None is the finish line, and being zero it is also what a zone has when no type is set.
/// </summary>
public enum componentType { None = 0, star = 1, fiveHunderedmtr = 2, twoHunderedmtr = 3 }

/// <summary>A zone along the course: a star, a distance marker or the finish line.</summary>
public class ExtraComponentTriggers : Component
{
    public componentType _componentType;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a collider tagged totalbody counts; other colliders entering the zone are ignored.
        if (!other.gameObject.CompareTag("totalbody")) return;
        var gm = M_GameManager.max;
        switch (_componentType)
        {
            case componentType.star:
                SoundManager.Play("star");
                if (gm.Exists())
                {
                    // The count stops at 3, so a fourth star still plays its sound and vanishes
                    // but adds nothing.
                    gm.collectedStarCount = Math.Min(gm.collectedStarCount + 1, 3);
                    if (gm.burstParticles != null)
                    {
                        var burst = Instantiate(gm.burstParticles);
                        burst.SetActive(true);
                        burst.transform.position = transform.position;
                        burst.transform.SetParent(transform, true);
                    }
                    M_PlayerController.LightNewestStar(); // the icon lights up at once
                }
                gameObject.SetActive(false);
                break;
            case componentType.fiveHunderedmtr:
                ShowInfo(gm, "500 meters left.", 3f);
                break;
            case componentType.twoHunderedmtr:
                ShowInfo(gm, "200 meters left, keep an eye on your speed.", 2f);
                break;
            case componentType.None:
                var box = GetComponent<BoxCollider>();
                // With its box off, the finish cannot be entered again and queue a second
                // LevelFinish during the 3.5 second wait.
                if (box != null) box.enabled = false;
                GameLog.Info(new string('.', 51));
                M_PlayerController.FreezeAtFinish();
                Invoke(nameof(LevelFinish), 3.5f);
                break;
        }
    }

    void ShowInfo(M_GameManager? gm, string text, float seconds)
    {
        // Hiding the zone keeps the marker from announcing itself twice.
        gameObject.SetActive(false);
        if (gm.Exists())
        {
            gm.InfoBar?.SetActive(true);
            if (gm.InfoText != null) gm.InfoText.text = text;
        }
        Invoke(nameof(DelayInfoDisable), seconds);
    }

    public void DelayInfoDisable()
    {
        // Looked up afresh because this runs seconds after the message appeared, when the manager
        // may be gone.
        var gm = M_GameManager.max;
        if (!gm.Exists()) return;
        gm.InfoBar?.SetActive(false);
        if (gm.InfoText != null) gm.InfoText.text = "";
    }

    public void LevelFinish() => M_PlayerController.CompleteRun();

}

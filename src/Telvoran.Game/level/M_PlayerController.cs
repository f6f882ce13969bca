namespace Telvoran.Game;

/// <summary>On the player vehicle: water fails the run unless the finish was already reached.</summary>
public class M_PlayerController : Component
{
    public static M_PlayerController? max;
    public static bool levelfinishTriggered;

    protected override void Awake() => max = this;

    protected override void Start()
    {
        M_GameManager.PlayerCarAlive = true;
        levelfinishTriggered = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name == "water" && !levelfinishTriggered)
        {
            Firebase_Manager_qx.currentReason = failCoz.water;
            LevelFail();
            Destroy(gameObject);
        }
    }

    public void CallLevelComplete()
    {
        FreezeAtFinish();
        Invoke(nameof(LevelFinish), 3.5f);
    }

    public void LevelFinish() => CompleteRun();

    /// <summary>The finish is reached: the countdown stops at once and water can no longer fail the run.</summary>
    public static void FreezeAtFinish()
    {
        Time.timeScale = 1;
        levelfinishTriggered = true;
        if (M_GameManager.max.Exists()) M_GameManager.max.isGameStarted = false;
    }

    /// <summary>The delayed end of a finished run: the level-complete screen opens.</summary>
    public static void CompleteRun()
    {
        Time.timeScale = 1;
        if (M_GameManager.max.Exists()) M_GameManager.max.LevelCompleted();
        M_GameManager.PlayerCarAlive = false;
    }

    public void LevelFail()
    {
        if (M_GameManager.max.Exists()) M_GameManager.max.LevelFailed();
    }

    public void enableStarInGame() => LightNewestStar();

    /// <summary>Shows the in-level icon of the newest collected star.</summary>
    public static void LightNewestStar()
    {
        var gm = M_GameManager.max;
        if (!gm.Exists() || gm.collectedStarCount <= 0) return;
        int i = gm.collectedStarCount - 1;
        if (i < gm.inGameStars.Length) gm.inGameStars[i]?.SetActive(true);
    }

    internal static void ResetStatics()
    {
        max = null;
        levelfinishTriggered = false;
    }
}

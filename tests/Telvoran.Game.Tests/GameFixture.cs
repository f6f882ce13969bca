using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>
/// The whole game headless: the real build list, an in-memory store, and helpers to click by name and
/// wait for screens, as a player would. Disposing it puts every static back.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    readonly LogCapture _log;

    /// <param name="autopilot">The vehicle drives itself, as with --autopilot.</param>
    /// <param name="levelFolder">Read the course files from here instead of the shipped ones.</param>
    public GameFixture(bool keepStore = false, bool autopilot = false, string? levelFolder = null)
    {
        GameStatics.ResetAll();
        if (!keepStore) PrefStore.UseMemory();
        LevelScene.Autopilot = autopilot;
        if (levelFolder != null) LevelCatalog.UseFolder(levelFolder);
        Engine = new GameEngine();
        Host = new HeadlessHost(Engine);
        GameLog.EchoToConsole = false;
        _log = new LogCapture();
        GameScenes.Register(Engine);
    }

    /// <summary>Every line logged since the fixture was made.</summary>
    public IReadOnlyList<string> Log => _log.Texts;

    public void Dispose()
    {
        _log.Dispose();
        GameLog.EchoToConsole = true;
        GameStatics.ResetAll();
    }

    public string Scene => SceneManager.GetActiveScene().name;

    public GameFixture Open(int buildIndex)
    {
        Engine.Scenes.LoadNow(buildIndex);
        Host.Step();
        return this;
    }

    public GameFixture OpenMenu() => Open(GameScenes.MenuIndex);

    public GameFixture OpenLevel(int level, int vehicle = 0)
    {
        UIManager.CurrentSelectedLevel = level;
        UIManager.CurrentSelectedWeapon = vehicle;
        return Open(GameScenes.LevelIndex);
    }

    public void Click(string name)
    {
        Assert.True(Engine.UI.Click(name), "no shown button named '" + name + "'");
        Host.Step();
    }

    /// <summary>A pointer press and release over the middle of a shown UI object, as a player's click.</summary>
    public void ClickAt(GameObject target)
    {
        Host.Step(); // lay out
        Engine.Input.SetPointer(Engine.UI.ComputeCanvasRect(target).center);
        Engine.Input.SetKey(KeyCode.Mouse0, true);
        Host.Step();
        Engine.Input.SetKey(KeyCode.Mouse0, false);
        Host.Step();
    }

    public void WaitFor(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public UIManager Menu => UIManager.mee!;

    /// <summary>Answers the pending rewarded video as the advert system would, a frame after it ends.</summary>
    public void FinishVideo(bool watched)
    {
        EndPendingVideo(watched);
        Host.Step();
    }

    /// <summary>Delivers the pending rewarded video's result to the screen that asked, and clears it.</summary>
    public static void EndPendingVideo(bool watched)
    {
        var pending = AdManager.instance!.RewardSuccessEvent;
        Assert.NotNull(pending);
        AdManager.instance.RewardSuccessEvent = null;
        pending!(watched);
    }

    /// <summary>An advert manager that only keeps the callback a screen hands it.</summary>
    public AdManager InstallAdvertManager()
    {
        var go = new GameObject("AdManager");
        var ads = go.AddComponent<AdManager>();
        ads.enabled = false; // keeps callbacks only: no first frame of its own, which would load the menu again
        GameObject.DontDestroyOnLoad(go);
        Host.Step();
        return ads;
    }
}

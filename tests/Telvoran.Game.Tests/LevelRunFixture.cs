using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>
/// A small level scene made by hand: the manager with its countdown text, a mission record, the result
/// controller, the continue-or-fail screen and a sound manager whose sources the tests can read. Disposing
/// it puts every static back.
/// </summary>
public sealed class LevelRunFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public readonly M_GameManager Manager;
    public readonly GameOverController Results;
    public readonly PreLevelFail Continue;
    public readonly SoundManager Sounds;
    readonly LogCapture _log;

    /// <summary>Every line logged since the fixture was made.</summary>
    public IReadOnlyList<string> Log => _log.Texts;

    public MissionController Mission => MissionController.max!;

    public void Dispose()
    {
        _log.Dispose();
        GameLog.EchoToConsole = true;
        GameStatics.ResetAll();
    }

    public LevelRunFixture(int missionValue = 60, int level = 0, bool withPlayer = true, int rewards = 100)
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        Engine = new GameEngine();
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(new SceneDefinition("MainMenu", () => { }, "Mainmenu"));
        Engine.Scenes.Register(new SceneDefinition("Telvorans", () => { }, "Telvoran_BikeRacing"));
        GameLog.EchoToConsole = false;
        _log = new LogCapture();
        UIManager.CurrentSelectedLevel = level;

        var soundObj = new GameObject("SoundManager");
        soundObj.SetActive(false);
        Sounds = soundObj.AddComponent<SoundManager>();
        Sounds.sounds = new[] { "bg", "bg1", "bg2", "warningbeep", "star", "Cheer", "levelcomplete", "levelfail", "starsound", "CLICK", "Horn", "Horn2" }
            .Select(n => new sound { name = n, clip = new AudioClip(n, new float[44100], 1, 22050) }).ToArray();
        soundObj.SetActive(true);

        var gmObj = new GameObject("GameManager");
        gmObj.SetActive(false);
        Manager = gmObj.AddComponent<M_GameManager>();
        var timeObj = new GameObject("timeText");
        timeObj.AddComponent<UIRect>();
        Manager.timeText = timeObj.AddComponent<Text>();
        timeObj.AddComponent<PingPong>().enabled = false;
        Manager.levelInfo.rewards.AddRange(Enumerable.Repeat(rewards, 10));
        Manager.sirenButton = new GameObject("sirenButton");
        Manager.InfoBar = new GameObject("InfoBar");
        Manager.InfoBar.SetActive(false);
        Manager.InfoText = new GameObject("InfoText").AddComponent<Text>();
        Manager.inGameStars = Enumerable.Range(0, 3).Select(i => { var s = new GameObject("Star" + i); s.SetActive(false); return s; }).ToArray();
        Manager.PausePage = new GameObject("PausePage");
        Manager.PausePage.SetActive(false);
        Manager.fakeLoadingObj = new GameObject("fakeLoadingObj");
        Manager.fakeLoadingObj.SetActive(false);

        var missions = new GameObject[10];
        for (int i = 0; i < missions.Length; i++)
        {
            var m = new GameObject("Mission" + i);
            m.SetActive(false);
            var mc = m.AddComponent<MissionController>();
            mc.missionValue = missionValue;
            var start = new GameObject("Start", m.transform);
            start.transform.localPosition = new Vector3(0, 50, 0);
            mc.levelStartPoint = start;
            var look = new GameObject("Look", m.transform);
            look.transform.localPosition = new Vector3(0, 50, 10);
            mc.rampLookAtObject = look.transform;
            missions[i] = m;
        }
        Manager.Missions = missions;

        var resultsObj = new GameObject("GameOverController");
        resultsObj.SetActive(false);
        Results = resultsObj.AddComponent<GameOverController>();
        Results.LevelCompletedPage = new GameObject("LevelCompletedPage", resultsObj.transform);
        Results.LevelCompletedPage.SetActive(false);
        Results.LevelFailPage = new GameObject("LevelFailPage");
        Results.LevelFailPage.SetActive(false);
        Results.RewardsText = new GameObject("RewardsText").AddComponent<Text>();
        Results.gameOverStatusText = new GameObject("gameOverStatusText").AddComponent<Text>();
        Results.stars = Enumerable.Range(0, 3).Select(i => new GameObject("ResultStar" + i)).ToArray();
        Manager.LevelCompletedObj = Results;
        Manager.LevelFailObj = Results;
        Manager.GameOverPage = Results.LevelFailPage;

        var preObj = new GameObject("PreLevelFail");
        preObj.SetActive(false);
        Continue = preObj.AddComponent<PreLevelFail>();
        Continue.img = new GameObject("Ring").AddComponent<Image>();
        Continue.NoThanks = new GameObject("NoThanks");
        Continue.videoCounter = new GameObject("videoCounter").AddComponent<Text>();
        Continue.watchVideoMessage = new GameObject("watchVideoMessage").AddComponent<Text>();
        Continue.WatchVideoToLC = new GameObject("WatchVideoToLC");
        Manager.preLevel = Continue;

        if (withPlayer)
        {
            var switcher = new GameObject("BikeSwitch").AddComponent<BikeSwitch>();
            var template = new GameObject("Car");
            template.SetActive(false);
            template.AddComponent<M_PlayerController>();
            template.AddComponent<Rigidbody>().isKinematic = true;
            var body = new GameObject("Body", template.transform) { tag = "totalbody" };
            body.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);
            switcher.Bikes = new[] { template.transform };
        }
        gmObj.SetActive(true);
        Host.Step(); // the first frame begins the run
        Host.Step(30); // ticks then fall half-way through each later second
    }

    public AudioSource SourceOf(string name) => Sounds.sounds.First(s => s.name == name).source!;

    public int Countdown => int.Parse(Manager.timeText!.text);

    /// <summary>Steps one countdown tick (one second of game time).</summary>
    public void Tick(int seconds = 1) => Host.Run(seconds);

    public GameObject Player => M_PlayerController.max!.gameObject;

    /// <summary>A trigger volume in the course with the given zone kind.</summary>
    public GameObject Zone(componentType kind, Vector3 position, string name = "zone")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6, 4, 2);
        go.AddComponent<ExtraComponentTriggers>()._componentType = kind;
        return go;
    }

    /// <summary>A water volume at the origin, named as the courses name theirs.</summary>
    public GameObject Water()
    {
        var water = new GameObject("water");
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(100, 2, 100);
        return water;
    }

    /// <summary>An advert manager that only keeps the callback a screen hands it, and records the screens reported.</summary>
    public AdManager InstallAdverts()
    {
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        ads.enabled = false; // no first frame of its own, which would load the menu
        return ads;
    }

    /// <summary>Ends the pending rewarded video as the advert system would.</summary>
    public void FinishVideo(bool watched)
    {
        GameFixture.EndPendingVideo(watched);
        Host.Step();
    }

    /// <summary>The analytics service as ready; the events it was sent, by name with their parameters.</summary>
    public List<(string Name, Dictionary<string, object> Values)> ReadyAnalytics()
    {
        var events = new List<(string, Dictionary<string, object>)>();
        Firebase_Manager_qx.isInitDone = true;
        OnlineServices.Use(analytics: new EventListenerAnalytics((name, values) => events.Add((name, values.ToDictionary(v => v.Name, v => v.Value)))));
        return events;
    }

    public int Reports(PageType page) => Log.Count(l => l == "----- RunActions pageType=" + page + " LvlNo=" + UIManager.CurrentSelectedLevel);

    /// <summary>Puts the player vehicle at a place and lets the physics see it there.</summary>
    public void DriveTo(Vector3 position, int frames = 3)
    {
        Player.transform.position = position;
        Host.Step(frames);
    }
}

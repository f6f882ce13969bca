namespace Telvoran.Game;

/// <summary>
/// The level scene: sky, sea and fog, the follow camera, the sound manager, the vehicle templates, one
/// content template per level (built when its copy wakes), the level manager and its screens.
/// </summary>
public static class LevelScene
{
    public const string Name = "Telvorans";
    public const string LoadName = "Telvoran_BikeRacing";

    /// <summary>Makes the vehicle drive itself along the course (tests, benchmarks, recording).</summary>
    public static bool Autopilot { get; set; }

    /// <summary>Writes the vehicle's pose to standard output each frame, for a driver outside the game (off by default).</summary>
    public static bool PoseLog { get; set; }

    /// <summary>
    /// The level the scene's opponent manager plays when the scene is started on its own (no advert manager);
    /// unset, the scene is built for the level already selected.
    /// </summary>
    public static int? TestingSelectedLevel { get; set; }

    public static void Build()
    {
        RenderSettings.fog = true;

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1400f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<FollowCamera>().waterLevel = 0f; // the sea surface of every course

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        // Sky, sun and fog of the default look, until the course brings its own.
        CourseSceneBuilder.ApplyLook(CourseLook.Default);

        var soundObj = new GameObject("SoundManager");
        soundObj.AddComponent<SoundManager>().sounds = SoundLibrary.LevelSounds();

        var templates = new GameObject("VehicleTemplates");
        var switcher = new GameObject("BikeSwitch").AddComponent<BikeSwitch>();
        switcher.Bikes = VehicleCatalog.All.Select(entry => VehicleFactory.BuildTemplate(entry, templates.transform).transform).ToArray();
        switcher.MyCamera = cam.transform;

        var opponents = new GameObject("AiCars_Manager");
        opponents.SetActive(false); // its fields are set before it wakes
        var ai = opponents.AddComponent<AiCars_Manager_qx>();
        ai.AICarsRefs = OpponentCars.BuildTemplates(opponents.transform);
        ai.TestingSelectedLevel = TestingSelectedLevel ?? UIManager.CurrentSelectedLevel;
        opponents.SetActive(true);

        var missionsRoot = new GameObject("Missions");
        var missions = new GameObject[LevelLoader.LevelCount];
        for (int i = 0; i < missions.Length; i++)
        {
            var m = new GameObject("Level " + (i + 1), missionsRoot.transform);
            m.SetActive(false);
            m.AddComponent<LevelContent>().levelIndex = i;
            m.AddComponent<MissionController>();
            missions[i] = m;
        }

        var gmObj = new GameObject("GameManager");
        var gm = gmObj.AddComponent<M_GameManager>();
        gm.Missions = missions;
        gm.levelInfo.rewards = LevelCatalog.Rewards();
        gm.burstParticles = BurstTemplate();
        if (Autopilot) gmObj.AddComponent<AutopilotDriver>();
        if (PoseLog) gmObj.AddComponent<PoseLogger>();

        var results = new GameObject("GameOverController").AddComponent<GameOverController>();
        var preLevel = new GameObject("PreLevelFail").AddComponent<PreLevelFail>();
        LevelHud.Build(gm, results, preLevel);
        QualityHud.Build(gm, light);
        gm.levelErrorPage = LevelHud.BuildLevelErrorPage(gm);
    }

    internal static void ResetStatics()
    {
        TestingSelectedLevel = null;
        Autopilot = false;
        PoseLog = false;
        PoseLogger.Motion = false;
    }

    /// <summary>The sparkle left where a star was collected: a few glowing bits that fly apart.</summary>
    static GameObject BurstTemplate()
    {
        var burst = new GameObject("StarBurst");
        burst.SetActive(false);
        var mat = new Material("burst", UiKit.Accent) { unlit = true };
        var mesh = Mesh.Box(new Vector3(0.25f, 0.25f, 0.25f));
        for (int i = 0; i < 8; i++)
        {
            var bit = new GameObject("Spark", burst.transform);
            MeshRenderer.AddTo(bit, mesh, mat);
        }
        burst.AddComponent<StarBurst>();
        return burst;
    }
}

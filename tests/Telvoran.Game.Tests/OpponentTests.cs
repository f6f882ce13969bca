/*
 * Runs the real level scene with recorded tracks for two opponent cars and checks their playback,
 * the handling of unusable tracks and the download of tracks by level. Tracks reach the manager
 * through two static text fields: the playback tests fill them by hand through LevelWith, and the
 * download tests let Firebase_Manager_qx fill them from files held by MemoryRequests. The manager
 * looks at those fields as frames pass, builds a car from each usable track and moves it by game
 * time. The fixture comes first in a test, then tracks, files or static settings, then the scene.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The opponent cars in the real level scene: playback, what a bad track does, and the downloads.</summary>
public class OpponentTests
{
    /// <summary>
    /// Tracks.Straight starts here and moves along Z, one metre a sample unless told otherwise, so
    /// the distance in Z is also the number of samples played.
    /// </summary>
    static readonly Vector3 Beside = new(4, 40, 0);

    /// <summary>
    /// Looked up anew on each use, so after a scene reload the tests see the current manager and
    /// not the one of the old scene.
    /// </summary>
    static AiCars_Manager_qx Opponents => AiCars_Manager_qx.mee!;

    /// <summary>The level scene on its own with tracks already held, as after a download.</summary>
    static GameFixture LevelWith(string car1, string car2 = "", int level = 0)
    {
        // The tracks are filled in between building the fixture and opening the level, so the
        // manager finds them held on its first frame.
        var f = new GameFixture();
        AiCars_Manager_qx.currentLV_Car1_XMLDATA = car1;
        AiCars_Manager_qx.currentLV_Car2_XMLDATA = car2;
        return f.OpenLevel(level);
    }

    [Fact]
    public void A_held_track_is_replayed_one_sample_a_frame_at_60_FPS_and_its_car_vanishes_after_the_last()
    {
        // The lengths differ on purpose: car 1 runs out after 30 samples while car 2 still has 60
        // to go, which shows that one car's end does not stop the other.
        using var f = LevelWith(Tracks.Straight(30, Beside), Tracks.Straight(90, Beside + new Vector3(-8, 0, 0)));
        var car = Opponents.AiCar1!;
        Assert.Equal(Beside, car.position); // the first frame shows the first sample
        Assert.Contains("prepareAICarsForLevel Car1 is ready..!", f.Log);
        Assert.True(Opponents.AiCar2AreReady);
        Assert.NotSame(Opponents.AiCar1!.gameObject, Opponents.AiCar2!.gameObject);

        // Sample 0 was shown on opening, so 28 more frames lead to sample 28, at 28 metres. The
        // next frame shows sample 29, the last of the 30.
        f.Host.Step(28);
        Assert.False(car.gameObject.IsDestroyed);
        Assert.Equal(28f, car.position.Z - Beside.Z, 3);
        f.Host.Step();
        // The last sample is shown on the frame on which the car goes.
        Assert.True(car.gameObject.IsDestroyed);
        Assert.Equal(29f, car.position.Z - Beside.Z, 3);
        Assert.Single(f.Log, l => l == "reached end frame AI");
        Assert.False(Opponents.AiCar1AreReady);
        Assert.True(Opponents.AiCar2AreReady);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(30)]
    public void Playback_keeps_its_pace_at_any_frame_rate(int fps)
    {
        // 600 samples last ten seconds at 60 samples a second, so the track cannot run out during
        // the two seconds measured.
        using var f = LevelWith(Tracks.Straight(600, Beside));
        f.Host.FrameTime = 1f / fps;
        // One frame at the new rate passes before the start is noted, so the measured stretch
        // holds frames of one length.
        f.Host.Step();
        var car = Opponents.AiCar1!;
        double start = car.position.Z;
        f.Host.Step(fps * 2); // two seconds of game time: 120 samples at 1 m each
        // At 50 FPS, 100 frames advance 1.2 samples each, and at 30 FPS, 60 frames advance 2 each;
        // both make 120 samples.
        Assert.Equal(120.0, car.position.Z - start, 1);
    }

    [Fact]
    public void Playback_stands_still_while_the_game_is_paused()
    {
        using var f = LevelWith(Tracks.Straight(600, Beside));
        f.Host.Step(10);
        var car = Opponents.AiCar1!;
        var at = car.position;
        // A time scale of 0 stops game time while frames go on, so playback counted in frames
        // would fail here.
        Time.timeScale = 0;
        f.Host.Step(120);
        Assert.Equal(at, car.position);
        Time.timeScale = 1;
        f.Host.Step(10);
        // The 120 paused frames must not be caught up: 10 further frames give 10 metres, not 130.
        Assert.Equal(10f, car.position.Z - at.Z, 3);
    }

    [Fact]
    public void Between_samples_the_pose_is_blended_and_turns_the_short_way()
    {
        // Created for its side effect alone, because the test makes a GameObject without a
        // fixture.
        _ = new GameEngine();
        var car = new GameObject("car").transform;
        var pos = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2) };
        // From 350 to 10 degrees the short way is 20 degrees through 0. Blending the plain numbers
        // would give 180 halfway, facing backwards.
        var rot = new[] { new Vector3(0, 350, 0), new Vector3(0, 10, 0) };
        // 0.5 / 60 seconds is half a sample, so the car stands at Z 1, midway between 0 and 2.
        Assert.Equal(1, TrackPlayback.Show(car, pos, rot, 0.5 / 60));
        Assert.Equal(1f, car.position.Z, 4);
        Assert.Equal(0f, MathUtil.DeltaAngle(0, car.eulerAngles.Y), 2);
        // Five seconds is far past a track of two samples: the pose stays on the last one, and the
        // result equals the number of samples.
        Assert.Equal(2, TrackPlayback.Show(car, pos, rot, 5.0));
        Assert.Equal(pos[1], car.position);
    }

    [Fact]
    public void A_track_that_arrives_after_the_level_started_is_picked_up_on_the_next_frame()
    {
        using var f = LevelWith("");
        f.Host.Step(5);
        Assert.True(Opponents.waitTillCar1XML);
        Assert.Null(Opponents.AiCar1);
        // Setting the field is the whole hand-over: the manager, still waiting for car 1, notices
        // the text on its next frame.
        AiCars_Manager_qx.currentLV_Car1_XMLDATA = Tracks.Straight(100, Beside);
        f.Host.Step();
        Assert.False(Opponents.waitTillCar1XML);
        Assert.Equal(Beside, Opponents.AiCar1!.position);
    }

    /// <summary>
    /// A row holds a name for the failure message, car 1's track, the number of car templates to
    /// keep and the start of the expected log line. A null there means that the car is left out
    /// without a word.
    /// </summary>
    public static IEnumerable<object?[]> CarsLeftOut() => new[]
    {
        new object?[] { "one sample", Tracks.Straight(1, Beside), 3, null },
        new object?[] { "one template", Tracks.Straight(50, Beside), 1, null },
        new object?[] { "500 positions, 499 rotations", Tracks.Document(Enumerable.Repeat(Beside, 500).ToArray(), Enumerable.Repeat(Vector3.Zero, 499).ToArray()), 3, "AiCars Pos and Rots mismatch..!" },
        new object?[] { "a bad sample", "<allparent><AllPOS><p>1,2</p></AllPOS><AllROT><r>0,0,0</r></AllROT></allparent>", 3, "AiCar1 track rejected: sample 0 has fewer than three fields" },
        new object?[] { "not XML", "404: Not Found", 3, "AiCar1 track rejected: " },
    };

    [Theory]
    [MemberData(nameof(CarsLeftOut))]
    public void A_track_that_cannot_be_played_leaves_its_car_out_and_the_level_plays_on(string name, string track, int templates, string? logged)
    {
        using var f = LevelWith("", Tracks.Straight(100, Beside));
        // The templates are cut after car 2 was prepared and before car 1's track arrives, so a
        // shortage can affect car 1 alone.
        Opponents.AICarsRefs = Opponents.AICarsRefs.Take(templates).ToArray();
        // Remembers where the log stood, so that lines written while opening the level are not
        // counted against the track.
        int lines = f.Log.Count;
        AiCars_Manager_qx.currentLV_Car1_XMLDATA = track;
        f.Host.Step(3);
        Assert.Null(Opponents.AiCar1);
        Assert.False(Opponents.AiCar1AreReady, name);
        var added = f.Log.Skip(lines).ToList();
        // The start of the line is compared because the rest can vary, as with the parser's own
        // message for text that is not XML.
        if (logged == null) Assert.Empty(added);
        else Assert.Single(added, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.True(Opponents.AiCar2AreReady); // the other car drives on
        Assert.True(M_GameManager.PlayerCarAlive);
    }

    [Fact]
    public void Opponents_drive_through_stars_and_the_finish_without_touching_the_players_run()
    {
        // A track along the course's own line, on the deck, through every star and the finish line.
        var layout = LevelCatalog.Load(0).Layout!;
        var line = new List<Vector3>();
        for (int i = 1; i < layout.Path.Count; i++)
        {
            var a = layout.Path[i - 1].Centre;
            var b = layout.Path[i].Centre;
            // Points lie about 1.5 metres apart: a 9 metre stretch gives 6 steps. The minimum of 1
            // keeps the start of a stretch shorter than that and avoids dividing by zero. A
            // stretch's end is added as the start of the next.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 1.5f));
            for (int s = 0; s < steps; s++) line.Add(Vector3.Lerp(a, b, (float)s / steps) + new Vector3(0, 0.6f, 0));
        }
        var track = Tracks.Document(line, Enumerable.Repeat(Vector3.Zero, line.Count).ToArray());
        using var f = LevelWith(track, track);
        foreach (var template in Opponents.AICarsRefs)
        {
            // Passing true includes inactive children, so a part that is switched on later cannot
            // bring a collider with it.
            Assert.Empty(template.GetComponentsInChildren<Collider>(true));
            Assert.Empty(template.GetComponentsInChildren<Rigidbody>(true));
            Assert.Empty(template.GetComponentsInChildren<M_PlayerController>(true));
            Assert.DoesNotContain(template.GetComponentsInChildren<Transform>(true), t => t.gameObject.tag == "totalbody");
        }
        var car = Opponents.AiCar1!;
        // At one sample a frame the car needs as many frames as the track has points; ten more are
        // allowed.
        f.WaitFor(() => car.gameObject.IsDestroyed, line.Count + 10);
        // The further frames give a late star or finish trigger time to show itself before the run
        // is checked.
        f.Host.Step(240);
        Assert.Equal(0, M_GameManager.max!.collectedStarCount);
        Assert.False(M_PlayerController.levelfinishTriggered);
        Assert.Null(LevelResult.Current);
    }

    [Fact]
    public void A_ghost_between_the_camera_and_the_player_is_not_drawn_and_one_beside_the_player_is()
    {
        var start = LevelCatalog.Load(0).Layout!.StartPoint;
        // Two cars standing still: one just behind the player, where the follow camera looks through it, one beside.
        var behind = Tracks.Straight(600, start - new Vector3(0, 0, 2.5f), metresPerSample: 0);
        // At zero metres a sample the car stays on its spot for all 600 samples, far longer than
        // the 30 frames used here.
        var beside = Tracks.Straight(600, start + new Vector3(3.5f, 0, 0), metresPerSample: 0);
        using var f = LevelWith(behind, beside);
        f.Host.Step(30);
        var eye = Camera.main!.transform.position;
        // Checks the setup itself: the ghost stands 2.5 metres behind the player, so it is between
        // the two if the camera is further back than that.
        Assert.True(Vector3.Distance(eye, start) > 3.5f, "the camera sits behind the player");
        Assert.False(Opponents.AiCar1!.gameObject.activeSelf);
        Assert.True(Opponents.AiCar2!.gameObject.activeSelf);
        Assert.True(Opponents.AiCar1AreReady); // hidden, not gone: it shows again once out of the way
    }

    [Fact]
    public void Select_downloads_the_levels_tracks_and_the_second_Select_of_the_same_level_the_other_two()
    {
        using var f = new GameFixture();
        var layer = MemoryRequests.Install(f.Engine);
        // Each file has its own number of samples, 401 to 404, so the lengths checked later tell
        // which files were really played.
        for (int c = 1; c <= 4; c++) layer.Files["content:tracks/aicardata0c" + c + ".xml"] = Tracks.Straight(400 + c, Beside);
        f.InstallAdvertManager();
        var services = new GameObject("Services").AddComponent<Firebase_Manager_qx>();
        // The downloader has to outlive the change from menu to level, since a download begun by
        // Select lands around that change.
        GameObject.DontDestroyOnLoad(services.gameObject);
        f.OpenMenu();

        void SelectLevel0()
        {
            f.Click("Play");
            f.Click("OnLevelSelection_Click 0");
            f.Click("Select");
            f.WaitFor(() => f.Scene == "Telvorans" && Opponents.AiCar2AreReady);
        }

        SelectLevel0();
        Assert.Equal(new[] { "content:tracks/aicardata0c1.xml", "content:tracks/aicardata0c2.xml" }, layer.Asked);
        Assert.Equal(401 + 402, Opponents.allAiPoses1.Length + Opponents.allAiPoses2.Length);
        // That line is written when a level is opened on its own; its absence shows that the
        // choice made in the menu was used.
        Assert.DoesNotContain(f.Log, l => l.StartsWith("Not From AdManager", StringComparison.Ordinal));

        // Restart replays the tracks it holds.
        M_GameManager.max!.RestartButtonInPause();
        // The counter being back at 1 shows that playback began again, which the ready flag cannot
        // show as it may be left from before the restart.
        f.WaitFor(() => Opponents.AiCar2AreReady && Opponents.ai2Counter == 1);
        Assert.Equal(2, layer.Asked.Count);

        SceneManager.LoadScene("MainMenu");
        f.Host.Step(2);
        SelectLevel0();
        // The second visit asks for files 3 and 4; the first two requests are skipped because the
        // list goes on growing.
        Assert.Equal(new[] { "content:tracks/aicardata0c3.xml", "content:tracks/aicardata0c4.xml" }, layer.Asked.Skip(2));
        Assert.Equal(403 + 404, Opponents.allAiPoses1.Length + Opponents.allAiPoses2.Length);
    }

    [Fact]
    public void Only_the_newest_download_of_a_car_lands()
    {
        using var f = new GameFixture();
        var layer = MemoryRequests.Install(f.Engine);
        layer.Files["content:tracks/old.xml"] = "old";
        layer.Files["content:tracks/new.xml"] = "new";
        var services = new GameObject("Services").AddComponent<Firebase_Manager_qx>();
        services.LoadAICarsData("old", "old");
        // Follows with no frame in between, so the first pair is still under way when it is
        // replaced.
        services.LoadAICarsData("new", "missing");
        f.Host.Step();
        Assert.Equal("new", AiCars_Manager_qx.currentLV_Car1_XMLDATA);
        // Car 2's newest request finds no file. The field must stay empty and not fall back on
        // "old", which does exist.
        Assert.Equal("", AiCars_Manager_qx.currentLV_Car2_XMLDATA);
        Assert.Single(f.Log, l => l == "xml2 loading Errir..! 404 Not Found");
    }

    [Fact]
    public void A_level_started_on_its_own_plays_its_testing_level_and_downloads_its_tracks()
    {
        using var f = new GameFixture();
        var layer = MemoryRequests.Install(f.Engine);
        layer.Files["content:tracks/aicardata3c1.xml"] = Tracks.Straight(200, Beside);
        layer.Files["content:tracks/aicardata3c2.xml"] = Tracks.Straight(200, Beside);
        // Stands in for the menu's choice when the level scene is opened directly; the checks
        // below follow the same 3 through the store, the scene content and the file names.
        LevelScene.TestingSelectedLevel = 3;
        f.Open(GameScenes.LevelIndex);
        f.Host.Step();
        Assert.Contains("Not From AdManager.. Testing TestingSelectedLevel=3", f.Log);
        Assert.Equal(3, PrefStore.GetInt("CurrentLevel"));
        Assert.Equal(3, UIManager.CurrentSelectedLevel);
        Assert.Equal(3, LevelContent.Current!.levelIndex);
        Assert.Equal(3, AiCars_Manager_qx.previousLevel);
        // File names are built from level and car, so level 3 gives aicardata3c1 and aicardata3c2.
        Assert.Equal(new[] { "content:tracks/aicardata3c1.xml", "content:tracks/aicardata3c2.xml" }, layer.Asked);
        Assert.Contains("c1 xml ready..!", f.Log);
        Assert.Contains("c2 xml ready..!", f.Log);
        Assert.True(Opponents.AiCar1AreReady && Opponents.AiCar2AreReady);
    }

    [Theory]
    [InlineData("https://firebasestorage.googleapis.com/v0/b/telvoran.appspot.com/o/", true)]
    [InlineData("http://127.0.0.1:8080/tracks/", true)]
    [InlineData("", false)]
    [InlineData("content:../../etc/", false)]
    [InlineData("file:///etc/", false)]
    [InlineData("ftp://example.org/o/", false)]
    [InlineData("javascript:alert(1)//", false)]
    [InlineData("tracks/", false)]
    public void Only_an_http_address_replaces_the_track_server(string remote, bool taken)
    {
        // There is no fixture here to start from a known state, and the server link is static, so
        // a link taken in one row would carry over to the next.
        GameStatics.ResetAll();
        var log = new List<string>();
        GameLog.EchoToConsole = false;
        void Listen(LogLevel _, string line) => log.Add(line);
        GameLog.LineWritten += Listen;
        try
        {
            Assert.Equal(taken, AiCars_Manager_qx.UseRemoteServerLink(remote));
            // A link that is taken gets the file name and "?alt=media" added; otherwise the
            // address stays with the game's own content.
            Assert.Equal(taken ? remote + "aicardata1c2.xml?alt=media" : "content:tracks/aicardata1c2.xml", AiCars_Manager_qx.TrackAddress("aicardata1c2"));
            // An empty link is declined silently, as it means that none was given, while any other
            // refused one leaves a single log line.
            Assert.Equal(taken || remote == "" ? 0 : 1, log.Count(l => l.StartsWith("remote xmlServerLink refused", StringComparison.Ordinal)));
        }
        finally
        {
            // The log event is static, so without this the list would go on collecting lines from
            // later tests.
            GameLog.LineWritten -= Listen;
        }
    }
}

/*
 * Runs levels headless through GameFixture and checks how a run ends: finished, lost to the water,
 * out of time, given up, continued or impossible to load. A test opens a level, steps the host or
 * waits on a condition, then reads the outcome from statics such as LevelResult.Current,
 * MissionController.max and M_GameManager.max. Those statics follow the level now open, so they
 * are read after OpenLevel, and the manager and vehicle are looked up again after a retry or a
 * continue. DropIntoTheSea is the shared way to force a water failure.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Whole levels driven headless on the real physics, as a player through the input axes.</summary>
public class LevelDriveTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, LevelLoader.LevelCount).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_every_level_within_its_countdown(int level)
    {
        // The remainder spreads the catalogue's vehicles over the levels and keeps the index valid
        // when there are more levels than vehicles.
        using var f = new GameFixture(autopilot: true).OpenLevel(level, vehicle: level % VehicleCatalog.Count);
        int start = MissionController.max!.missionValue;
        f.WaitFor(() => LevelResult.Current != null, 60 * 200);
        Assert.Equal("completed", LevelResult.Current);
        Assert.True(MissionController.max!.missionValue > 1, "the countdown ran out");
        Assert.Equal(LevelCatalog.Summaries()[level].Reward, PrefStore.GetInt("TotalCoins"));
        Assert.True(start > 0);
        // The complete page shows the stars this run collected.
        f.Host.Step(2);
        var results = M_GameManager.max!.LevelCompletedObj!;
        // Lit stars are capped by the objects on the page: with 3 objects, 2 collected light 2,
        // and 5 would still light 3.
        Assert.Equal(Math.Min(M_GameManager.max.collectedStarCount, results.stars.Length), results.stars.Count(s => s.activeSelf));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 9)] // the fastest vehicle
    [InlineData(9, 6)] // a bike on the longest course
    public void A_vehicle_crossing_the_finish_flat_out_stops_on_the_runout_without_hitting_the_end(int level, int vehicle)
    {
        using var f = new GameFixture(autopilot: true).OpenLevel(level, vehicle);
        f.WaitFor(() => M_PlayerController.levelfinishTriggered, 60 * 200);
        var car = M_PlayerController.max!;
        var body = car.GetComponent<Rigidbody>()!;
        var end = MissionController.max!.LevelEndPoint!.transform.position;
        float crossing = body.velocity.Length();
        Assert.True(crossing > 15f, $"crossed the finish at only {crossing:0.0} m/s");
        // hardestStep keeps the greatest speed loss between two neighbouring steps; a step that
        // gains speed gives a negative difference and leaves it alone.
        float last = crossing, hardestStep = 0f;
        while (LevelResult.Current == null)
        {
            f.Host.Step();
            float now = body.velocity.Length();
            hardestStep = MathF.Max(hardestStep, last - now);
            last = now;
        }
        var left = end - car.transform.position;
        Assert.True(last < 0.5f, $"still rolling at {last:0.0} m/s on the result page");
        // A crash into the end of the deck takes many m/s off in one step; braking a fraction of one.
        Assert.True(hardestStep < 1f, $"lost {hardestStep:0.0} m/s in one step after the finish");
        Assert.True(new Vector3(left.X, 0, left.Z).Length() > 3f, $"stopped {left.Length():0.0} m from the end");
    }

    [Fact]
    public void A_vehicle_driven_off_the_side_falls_into_the_water_and_the_run_fails()
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(30);
        var car = M_PlayerController.max!;
        Assert.True(M_GameManager.PlayerCarAlive);
        // Put it just past the kerb, facing the sea, and drive on.
        var start = MissionController.max!.levelStartPoint!.transform.position;
        var body = car.GetComponent<Rigidbody>()!;
        car.transform.position = start + new Vector3(9f, 0.5f, 30f);
        car.transform.LookAt(car.transform.position + Vector3.UnitX);
        body.ResetMotion();
        f.Engine.Input.SetKey(KeyCode.UpArrow, true);
        f.WaitFor(() => car.IsDestroyed, 60 * 30);
        // Losing the vehicle only opens the offer to continue; the run becomes "failed" when the
        // offer is declined below.
        Assert.Equal("continue-or-fail", LevelResult.Current);
        f.Engine.Input.ReleaseAll();
        f.Host.Run(1.2);
        f.Click("NoThanks");
        Assert.Equal("failed", LevelResult.Current);
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
    }

    /// <summary>Drops the vehicle into the sea well beside the course where it is now.</summary>
    static void DropIntoTheSea(GameFixture f)
    {
        var car = M_PlayerController.max!;
        // With forward along +Z this gives +X. The cross product is level but shorter than 1 when
        // the vehicle is pitched, so it is normalised to keep the shift at a full 40 m.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, car.transform.forward));
        // Y is set outright, not added, so the drop starts at height 3 wherever on the course the
        // vehicle was.
        car.transform.position = (car.transform.position + side * 40f) with { Y = 3f };
        car.GetComponent<Rigidbody>()!.ResetMotion();
        f.WaitFor(() => car.IsDestroyed, 60 * 10);
        Assert.Equal("continue-or-fail", LevelResult.Current);
    }

    [Fact]
    public void Every_failure_of_one_app_run_reports_its_own_reason()
    {
        using var f = new GameFixture().OpenLevel(0);
        var reasons = new List<object>();
        Firebase_Manager_qx.isInitDone = true;
        // Single throws unless a level_end event carries exactly one failcoz value, so a run that
        // ended without a reason would throw here.
        OnlineServices.Use(analytics: new EventListenerAnalytics((name, values) =>
        {
            if (name == "level_end") reasons.Add(values.Single(v => v.Name == "failcoz").Value);
        }));
        void Decline()
        {
            f.Host.Run(1.1);
            f.Click("NoThanks");
            Assert.Equal("failed", LevelResult.Current);
        }
        // Waiting for a different manager as well as a living vehicle makes sure that the new
        // level, not the one just failed, satisfies the condition.
        void Retry()
        {
            var old = M_GameManager.max;
            f.Click("RetryButtonClick");
            f.WaitFor(() => M_GameManager.max != old && M_GameManager.PlayerCarAlive, 60);
            Assert.Null(LevelResult.Current);
        }

        f.Host.Step(30);
        f.Click("OnPauseButton");
        // Escaping from the pause page fails the run at once, with no offer to continue, so
        // Decline is not called before this Retry.
        f.Click("EscapeToLevelFailOrCarSelection");
        Assert.Equal("failed", LevelResult.Current);
        Retry();
        f.Host.Step(30);
        DropIntoTheSea(f);
        Decline();
        Retry();
        MissionController.max!.missionValue = 3;
        f.WaitFor(() => LevelResult.Current != null, 60 * 5);
        Decline();
        Retry();
        f.Engine.Input.SetKey(KeyCode.F, true);
        f.Host.Step();
        f.Engine.Input.SetKey(KeyCode.F, false);
        Decline();

        // The list is in order of failure and has one entry for each, so a reason reported twice
        // or carried over from the previous run breaks the equality.
        Assert.Equal(new object[] { "escape", "water", "time", "slipped" }, reasons);
        Assert.Equal(failCoz.slipped, Firebase_Manager_qx.currentReason);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continue_after_the_water_puts_the_vehicle_back_at_the_last_save_point_passed(bool passedOne)
    {
        using var f = new GameFixture().OpenLevel(0);
        f.InstallAdvertManager();
        f.Host.Step(30);
        var mission = MissionController.max!;
        Assert.NotEmpty(mission.savePoints);
        var save = mission.savePoints[0].transform;
        if (passedOne)
        {
            // Drive through the save point: put the vehicle just before it and let it roll across.
            var car = M_PlayerController.max!;
            // The vehicle starts 4 m behind the save point along its forward axis, so it has to
            // cross the point to set LastSavePoint, which the wait below looks for.
            car.transform.position = save.position - save.forward * 4 + save.up * 0.5f;
            car.transform.LookAt(car.transform.position + save.forward);
            f.Engine.Input.SetKey(KeyCode.UpArrow, true);
            f.WaitFor(() => mission.LastSavePoint != null, 60 * 5);
            // Held keys would go on driving the vehicle after it is put back and spoil the check
            // that it stands still.
            f.Engine.Input.ReleaseAll();
        }
        DropIntoTheSea(f);
        // Compared twice: the value must be unchanged while the offer is shown and lower once the
        // run has resumed.
        int countdown = mission.missionValue;
        f.Host.Run(1.5);
        Assert.Equal(countdown, mission.missionValue); // the run stands still on the screen

        f.Click("saveButton");
        f.FinishVideo(true);
        Assert.Null(LevelResult.Current);
        var placed = M_PlayerController.max!;
        Assert.False(placed.IsDestroyed);
        Assert.True(placed.gameObject.activeInHierarchy);
        var expected = passedOne ? save.position : mission.levelStartPoint!.transform.position;
        var ahead = passedOne ? save.forward : mission.rampLookAtObject!.position - mission.levelStartPoint!.transform.position;
        Assert.True(Vector3.Distance(expected, placed.transform.position) < 1f, "placed at " + placed.transform.position + ", not " + expected);
        // The height difference is removed because the vehicle is expected to be placed level; a
        // dot product above 0.99 then allows about 8 degrees of error.
        var flatAhead = Vector3.Normalize(ahead with { Y = 0 });
        Assert.True(Vector3.Dot(placed.transform.forward, flatAhead) > 0.99f, "it does not face along the course");
        Assert.True(placed.GetComponent<Rigidbody>()!.velocity.Length() < 0.1f);
        Assert.True(M_GameManager.PlayerCarAlive);
        f.Host.Run(2);
        Assert.True(mission.missionValue < countdown, "the countdown did not resume");
        Assert.Null(LevelResult.Current);
    }

    [Fact]
    public void A_broken_course_file_stops_only_that_level()
    {
        // The level files are copied to a folder of the test's own so that one can be broken
        // without touching the default folder.
        var dir = Directory.CreateTempSubdirectory("telvoran-levels-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder, "*.json")) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(dir, "level03.json"), "{ \"name\": \"broken\" ");
            // The grid never opens it, and a click on its card says why.
            using var menu = new GameFixture(levelFolder: dir).OpenMenu();
            // Unlocking ten levels first rules out a lock as the cause of the dead card;
            // InitializeAll runs afterwards so that the menu is set up with the new value.
            PrefStore.SetInt("TotalUnlockedLevels", 10);
            menu.Menu.InitializeAll();
            menu.Click("Play");
            var card = menu.Menu.AllLevels[2];
            Assert.False(card.GetComponent<Button>()!.interactable);
            Assert.True(menu.Menu.AllLevels[3].GetComponent<Button>()!.interactable);
            Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.text.Contains("level03.json"));
            // The card's handler cannot be reached through the button, yet a click at the card
            // itself still brings up the explanation.
            Assert.False(menu.Engine.UI.Click("OnLevelSelection_Click 2"));
            menu.ClickAt(card);
            Assert.Contains("cannot be loaded", ToastOverlay.CurrentText);
            Assert.True(menu.Menu.Panel_LevelSelection!.activeSelf);

            // Reached all the same (a stale menu, --level), its page stays silent.
            using var f = new GameFixture(levelFolder: dir).OpenLevel(2);
            var ads = f.InstallAdvertManager();
            f.Host.Run(4);
            Assert.Equal("level-unavailable", LevelResult.Current);
            Assert.False(M_PlayerController.max.Exists());
            Assert.Contains(f.Log, l => l.Contains("level03.json"));
            Assert.False(SoundManager.instance!.sounds.First(x => x.name == "warningbeep").source!.isPlaying);
            Assert.False(M_GameManager.max!.sirenButton!.activeSelf);
            Assert.DoesNotContain(f.Log, l => l.Contains("RunActions pageType=InGame"));
            Assert.False(LevelCatalog.Summaries()[2].Playable);
            Assert.True(LevelCatalog.Summaries()[3].Playable);
            using var g = new GameFixture(levelFolder: dir).OpenLevel(3);
            Assert.Null(LevelResult.Current);
            Assert.True(M_PlayerController.max.Exists());
        }
        finally
        {
            // The fixtures are declared inside the try block, so they are disposed before the
            // folder they were given is deleted.
            Directory.Delete(dir, true);
        }
    }

}

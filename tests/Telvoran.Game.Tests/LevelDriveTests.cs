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
        using var f = new GameFixture(autopilot: true).OpenLevel(level, vehicle: level % VehicleCatalog.Count);
        int start = MissionController.max!.missionValue;
        f.WaitFor(() => LevelResult.Current != null, 60 * 200);
        Assert.Equal("completed", LevelResult.Current);
        Assert.True(MissionController.max!.missionValue > 1, "the countdown ran out");
        Assert.Equal(LevelCatalog.Summaries()[level].Reward, PrefStore.GetInt("TotalCoins"));
        Assert.True(start > 0);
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
        Assert.Equal("continue-or-fail", LevelResult.Current);
        f.Engine.Input.ReleaseAll();
        f.Host.Run(1.2);
        f.Click("NoThanks");
        Assert.Equal("failed", LevelResult.Current);
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_broken_course_file_stops_only_that_level()
    {
        var dir = Directory.CreateTempSubdirectory("telvoran-levels-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder, "*.json")) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(dir, "level03.json"), "{ \"name\": \"broken\" ");
            using var f = new GameFixture(levelFolder: dir).OpenLevel(2);
            Assert.Equal("level-unavailable", LevelResult.Current);
            Assert.False(M_PlayerController.max.Exists());
            Assert.Contains(f.Log, l => l.Contains("level03.json"));
            Assert.False(LevelCatalog.Summaries()[2].Playable);
            Assert.True(LevelCatalog.Summaries()[3].Playable);
            using var g = new GameFixture(levelFolder: dir).OpenLevel(3);
            Assert.Null(LevelResult.Current);
            Assert.True(M_PlayerController.max.Exists());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

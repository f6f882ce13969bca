/*
 * Moves the vehicle into trigger zones and checks what they do to a level run: stars, distance
 * markers, the finish and water. LevelRunFixture builds the run, Zone places a trigger of a given
 * componentType and DriveTo brings the vehicle to a point. Timed effects are checked just before
 * and just after they are due. Order matters for the finish and the water, since a finish crossed
 * first keeps the water from failing the run.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class CourseTriggerTests
{
    /// <summary>
    /// Clear of the zones placed in these tests, so that driving here leaves one zone before the
    /// next is entered.
    /// </summary>
    static readonly Vector3 Away = new(0, 50, -200);

    [Fact]
    public void Stars_count_up_to_three_light_their_icons_and_hide_themselves()
    {
        using var f = new LevelRunFixture();
        var stars = Enumerable.Range(0, 4).Select(i => f.Zone(componentType.star, new Vector3(0, 50, 40 + i * 40), "star" + i)).ToArray();
        foreach (var s in stars)
        {
            f.DriveTo(s.transform.position);
            f.DriveTo(Away);
        }
        // Four stars stand at z = 40, 80, 120 and 160: the fourth still hides itself, but the
        // count stops at three.
        Assert.Equal(3, f.Manager.collectedStarCount);
        Assert.All(stars, s => Assert.False(s.activeSelf));
        Assert.All(f.Manager.inGameStars, s => Assert.True(s.activeSelf));
        Assert.True(f.SourceOf("star").isPlaying);
    }

    [Fact]
    public void Only_the_vehicle_body_sets_off_a_zone()
    {
        using var f = new LevelRunFixture();
        var star = f.Zone(componentType.star, new Vector3(30, 50, 0));
        var crate = new GameObject("crate");
        // A trigger needs a rigidbody on one side to notice an overlap, so the crate has one;
        // being kinematic, it stays in the zone instead of falling.
        crate.AddComponent<Rigidbody>().isKinematic = true;
        crate.AddComponent<BoxCollider>();
        crate.transform.position = new Vector3(30, 50, 0);
        f.Host.Step(3);
        Assert.True(star.activeSelf);
        Assert.Equal(0, f.Manager.collectedStarCount);
    }

    [Theory]
    [InlineData(componentType.fiveHunderedmtr, "500 meters left.", 3f)]
    [InlineData(componentType.twoHunderedmtr, "200 meters left, keep an eye on your speed.", 2f)]
    public void Distance_markers_show_their_text_and_clear_the_bar_after_their_time(componentType kind, string text, float seconds)
    {
        using var f = new LevelRunFixture();
        var marker = f.Zone(kind, new Vector3(0, 50, 60));
        f.DriveTo(marker.transform.position);
        Assert.False(marker.activeSelf);
        Assert.True(f.Manager.InfoBar!.activeSelf);
        Assert.Equal(text, f.Manager.InfoText!.text);
        // The 3-second text is still up at 2.8 and gone by 3.2; the 2-second one is checked at 1.8
        // and 2.2.
        f.Host.Run(seconds - 0.2);
        Assert.True(f.Manager.InfoBar!.activeSelf);
        f.Host.Run(0.4);
        Assert.False(f.Manager.InfoBar!.activeSelf);
        Assert.Equal("", f.Manager.InfoText!.text);
    }

    [Fact]
    public void The_finish_stops_the_countdown_at_once_and_opens_the_result_3_5_seconds_later()
    {
        using var f = new LevelRunFixture(missionValue: 10);
        f.Tick(2);
        var finish = f.Zone(componentType.None, new Vector3(0, 50, 80));
        f.DriveTo(finish.transform.position);
        Assert.False(f.Manager.isGameStarted);
        Assert.True(M_PlayerController.levelfinishTriggered);
        Assert.Contains(new string('.', 51), f.Log);
        Assert.False(finish.GetComponent<BoxCollider>()!.enabled);
        int shown = f.Countdown;
        // Not complete at 3.3 seconds but complete by 3.6, with the countdown held at the value it
        // had after the crossing.
        f.Host.Run(3.3);
        Assert.False(f.Results.isLevelCompleted);
        Assert.Equal(shown, f.Countdown);
        f.Host.Run(0.3);
        Assert.True(f.Results.isLevelCompleted);
        Assert.False(M_GameManager.PlayerCarAlive);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
    }

    [Fact]
    public void Water_fails_the_run_and_removes_the_vehicle_unless_the_finish_came_first()
    {
        using var f = new LevelRunFixture();
        var water = new GameObject("water") { tag = "Untagged" };
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(100, 2, 100);
        water.transform.position = new Vector3(0, 0, 0);
        // Kept before the drive, because the check afterwards is on the very object that was
        // removed.
        var player = f.Player;
        f.DriveTo(Vector3.Zero);
        Assert.True(f.Continue.gameObject.activeSelf);
        Assert.True(player.IsDestroyed);

        using var g = new LevelRunFixture();
        var water2 = new GameObject("water");
        var box2 = water2.AddComponent<BoxCollider>();
        box2.isTrigger = true;
        box2.size = new Vector3(100, 2, 100);
        // The finish, at height 50 and z = 80, lies outside the water box, which reaches 1 up and
        // 50 along, so the two are met one after the other.
        var finish = g.Zone(componentType.None, new Vector3(0, 50, 80));
        g.DriveTo(finish.transform.position);
        var car = g.Player;
        g.DriveTo(Vector3.Zero);
        Assert.False(car.IsDestroyed);
        Assert.False(g.Continue.gameObject.activeSelf);
    }
}

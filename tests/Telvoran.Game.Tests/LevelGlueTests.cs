/*
 * Tests small level components on bare game objects; only the placement test uses a
 * LevelRunFixture. NewHost clears the shared statics and the stored values and has to come first,
 * so that nothing from an earlier test reaches the objects made after it. A test then adds its
 * component, steps the host and reads a scale, pitch, texture offset or flag. BikeRig wraps the
 * same steps for the two bike sound tests.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The small level components: the countdown's pulse, the engine and skid sound, the share marker, the stored-key wrappers.</summary>
public class LevelGlueTests
{
    static HeadlessHost NewHost()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        return new HeadlessHost(new GameEngine());
    }

    [Fact]
    public void The_pulse_starts_after_its_delay_swings_between_rest_and_its_factor_and_stops_at_rest()
    {
        var host = NewHost();
        var text = new GameObject("timeText");
        text.AddComponent<UIRect>();
        var pulse = text.AddComponent<PingPong>();
        host.Step();
        host.Run(pulse.startAfter - 0.1);
        Assert.Equal(1f, text.transform.localScale.X, 3);

        // The 60 samples cover one second, of which the first tenth is still the delay. The rise
        // is looked for anywhere in it and the return to rest only in the second half.
        var seen = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(text.transform.localScale);
        }
        Assert.True(seen.Max(s => s.X) > 1.09f && seen.Max(s => s.Y) > 1.09f, "the pulse never grew");
        Assert.True(seen.Max(s => s.X) <= 1.1001f && seen.Min(s => s.X) >= 0.9999f);
        Assert.True(seen.Skip(30).Min(s => s.X) < 1.02f, "the pulse never came back down");

        pulse.enabled = false;
        host.Step();
        Assert.Equal(Vector3.One, text.transform.localScale);
    }

    sealed class BikeRig
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the statics are already reset
        /// when the bike's objects are made.
        /// </summary>
        public readonly HeadlessHost Host = NewHost();
        public readonly BikeController Kit;
        public readonly BikeAudio Audio;
        public readonly WheelState Rear, Front;

        public BikeRig()
        {
            var bike = new GameObject("Bike");
            // The bike stays inactive until its wheels, rpm figures and clips are set, so that the
            // audio component does not come alive half configured.
            bike.SetActive(false);
            bike.AddComponent<AudioSource>();
            Kit = bike.AddComponent<BikeController>();
            Kit.maxEngineRPM = 1000;
            Kit.engineRPM = 500;
            Kit.frontBrakePower = 100;
            Rear = new GameObject("Rear", bike.transform).AddComponent<WheelState>();
            Front = new GameObject("Front", bike.transform).AddComponent<WheelState>();
            Front.isFront = true;
            Kit.rearWheel = Rear;
            Kit.frontWheel = Front;
            Audio = bike.AddComponent<BikeAudio>();
            // 22050 silent samples at 22050 a second make a clip of one second, which is why the
            // test of the R key waits 1.2 s for the start sound to end.
            AudioClip Clip(string n) => new(n, new float[22050], 1, 22050);
            Audio.engineStartSound = Clip("start");
            Audio.IdleRPM = Clip("idle");
            Audio.highRPM = Clip("high");
            Audio.skid = Clip("skid");
            Audio.gearingSound = Clip("gear");
            bike.SetActive(true);
            Host.Step();
        }
    }

    [Theory]
    // sideways stiffness of the rear wheel, speed, skidding already, then: skid sound playing, marked skidding
    [InlineData(0.3f, 10f, false, true, true)]
    [InlineData(0.3f, 0.5f, false, false, false)]
    [InlineData(0.3f, 10f, true, false, true)]   // already skidding: not started again
    [InlineData(0.6f, 10f, true, false, false)]
    [InlineData(0.6f, 10f, false, false, false)]
    public void The_rear_skids_below_half_grip_above_walking_pace(float stiffness, float speed, bool skidding, bool playing, bool marked)
    {
        var bike = new BikeRig();
        bike.Rear.sidewaysFriction.stiffness = stiffness;
        bike.Kit.bikeSpeed = speed;
        // Setting the mark by hand without any sound tells the two apart: the third row stays
        // silent because the sound starts only on the change to skidding, and the fourth must lose
        // the mark.
        bike.Audio.isSkidingRear = skidding;
        bike.Host.Step();
        Assert.Equal(playing, bike.Audio.skidSound!.isPlaying);
        Assert.Equal(marked, bike.Audio.isSkidingRear);
    }

    [Fact]
    public void Holding_R_restarts_the_engine_on_every_frame_it_is_down()
    {
        var bike = new BikeRig();
        var engine = bike.Audio.engineSource!;
        bike.Host.Run(1.2); // the idle loop has taken over from the start sound
        // The rig stands at 500 of 1000 rpm, for which the idle loop is expected at pitch 1.5; a
        // pitch of 1 therefore shows a restart.
        Assert.Equal(1.5f, engine.pitch, 3);
        bike.Host.Engine.Input.SetKey(KeyCode.R, true);
        for (int i = 0; i < 5; i++)
        {
            bike.Host.Step();
            Assert.Equal(1f, engine.pitch, 3); // stopped and restarted at rest pitch, not only on the first frame
        }
        bike.Host.Engine.Input.SetKey(KeyCode.R, false);
        bike.Host.Step();
        Assert.Equal(1.5f, engine.pitch, 3);
    }

    [Fact]
    public void The_share_marker_scrolls_only_while_the_camera_sees_it()
    {
        var host = NewHost();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var marker = new GameObject("ShareTarget");
        var renderer = MeshRenderer.AddTo(marker, Mesh.Box(Vector3.One), new Material("share", Color.white));
        var share = marker.AddComponent<Target_Point_ForShare>();
        marker.transform.position = new Vector3(0, 0, -20); // behind the camera
        host.Run(1);
        Assert.False(share.playerWatchingMe);
        Assert.Equal(Vector2.Zero, renderer.material!.GetTextureOffset("_MainTex"));

        marker.transform.position = new Vector3(0, 0, 20);
        host.Run(1);
        Assert.True(share.playerWatchingMe);
        var moving = renderer.material!.GetTextureOffset("_MainTex");
        Assert.NotEqual(Vector2.Zero, moving);
        Assert.Equal(-moving.X, moving.Y, 4);

        marker.transform.position = new Vector3(0, 0, -20);
        host.Run(1);
        Assert.False(share.playerWatchingMe);
        // The offset is compared with itself a second later and not with zero, so only standing
        // still is required, not a return to the start.
        var stopped = renderer.material!.GetTextureOffset("_MainTex");
        host.Run(1);
        Assert.Equal(stopped, renderer.material!.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void A_placed_vehicle_faces_the_facing_point_level_whatever_its_height()
    {
        using var f = new LevelRunFixture();
        // The marker is 5 higher than the start. A vehicle pitched towards it would score about
        // 0.94 against the level diagonal, so the limit of 0.999 refuses it.
        f.Mission.rampLookAtObject!.position = f.Mission.levelStartPoint!.transform.position + new Vector3(10, 5, 10);
        BikeSwitch.mee!.CurrentBikeActive(0);
        var car = BikeSwitch.mee.CurrentBike!.transform;
        Assert.Equal(f.Mission.levelStartPoint.transform.position, car.position);
        Assert.True(Vector3.Dot(car.forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.999f, "facing " + car.forward);
    }

    [Fact]
    public void The_two_wrapped_keys_read_1_when_missing_while_direct_reads_give_0()
    {
        NewHost();
        Assert.Equal(0, PrefStore.GetInt("Selected_Car"));
        Assert.Equal(1, GameEnum.CurrentCar);
        Assert.Equal(1, GameEnum.current_Level);
        // A stored 0 has to come back as 0, which shows that 1 stands in for a missing key and not
        // for a zero value.
        GameEnum.CurrentCar = 0;
        Assert.Equal(0, GameEnum.CurrentCar);
        GameEnum.current_Level = 6;
        Assert.Equal(6, PrefStore.GetInt("CurrentLevel"));
    }
}

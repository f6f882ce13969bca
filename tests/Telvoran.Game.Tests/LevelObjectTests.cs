/*
 * Checks the objects of a level: surfaces, signs and gate textures in levels opened through
 * GameFixture, and obstacles, sounds and scrolling markers on bare objects. The second group
 * starts with Run, which resets the statics and the stored values before it makes the engine and
 * host. Obstacle tests must then set M_GameManager.PlayerCarAlive, since obstacles stand still
 * without it. Their expected values are counted in frames, so the first host step is part of the
 * sum.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class LevelObjectTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(9)]
    public void A_textured_course_surface_shows_the_colour_its_file_names_not_that_colour_squared(int level)
    {
        using var f = new GameFixture().OpenLevel(level);
        f.Host.Step(2);
        var content = LevelContent.Current!;
        var renderers = content.GetComponentsInChildren<MeshRenderer>(true);
        // The texture already holds the course colour, and the tint multiplies it: a channel of
        // 0.5 tinted by 0.5 would show as 0.25. Unlit materials and those without a texture are
        // left out.
        Assert.All(renderers.Where(r => r.material is { mainTexture: not null, unlit: false }), r =>
            Assert.True(r.material!.color == Color.white, r.material.name + " tints its texture with " + r.material.color));

        static Vector3 Mean(Texture2D t) => t.Pixels.Aggregate(Vector3.Zero, (s, p) => s + new Vector3(p.r, p.g, p.b) / 255f) / t.Pixels.Length;
        var look = content.Level!.Look;
        foreach (var (name, colour) in new[] { ("deck", look.Deck), ("water", look.Sea) })
        {
            var mean = Mean(renderers.First(r => r.material?.name == name).material!.mainTexture!);
            // The limit of 0.06 is a distance over the three channels together, which leaves room
            // for some variation in the texture.
            Assert.True(Vector3.Distance(mean, new Vector3(colour.r, colour.g, colour.b)) < 0.06f, name + " averages " + mean + " against " + colour);
        }
    }

    [Theory]
    [InlineData("FinishGate", "FINISH")]
    [InlineData("Sign 500 M", "500 M")]
    [InlineData("Sign 200 M", "200 M")]
    public void Every_gantry_over_the_deck_carries_its_word(string gantry, string word)
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(2);
        var textures = GameObject.Find(gantry)!.GetComponentsInChildren<MeshRenderer>().Select(r => r.material?.mainTexture?.Name);
        Assert.Contains("sign " + word, textures);
    }

    [Theory]
    [InlineData("Banner")]
    [InlineData("FinishLine")]
    public void The_finish_gates_chequers_are_square_on_every_face(string part)
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(2);
        var mesh = GameObject.Find("FinishGate")!.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == part).mesh!;
        var v = mesh.vertices;
        var uv = mesh.uv;
        var tri = mesh.triangles;
        // A face 4 m by 1 m with 4 by 1 texture units gives 1 along its edges. A single unit
        // stretched over both sides would give 0.25 against 1, which the 1 percent limit refuses.
        for (int i = 0; i < tri.Length; i += 3)
        {
            // Texture units per metre along the triangle's two edges: equal on a face whose cells are square.
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            float ab = Vector2.Distance(uv[a], uv[b]) / Vector3.Distance(v[a], v[b]);
            float ac = Vector2.Distance(uv[a], uv[c]) / Vector3.Distance(v[a], v[c]);
            Assert.True(MathF.Abs(ab - ac) <= 0.01f * MathF.Max(ab, ac), $"{part}: {ab:0.###} and {ac:0.###} texture units a metre");
        }
    }

    static (GameEngine, HeadlessHost) Run()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        var engine = new GameEngine();
        return (engine, new HeadlessHost(engine));
    }

    [Fact]
    public void A_swinging_arm_climbs_to_69_holds_on_the_70th_frame_and_is_back_at_minus_70_after_139_more()
    {
        var (_, host) = Run();
        M_GameManager.PlayerCarAlive = true;
        var arm = new GameObject("arm").AddComponent<ObstacleController>();
        arm._obstacleType = obstacleType.hang;
        host.Step(); // the first frame starts it
        // The first step already counts as one degree, so 1 + 68 steps reach 69. The next frame
        // only sets isHangReached, and 139 frames down from 69 end at -70, where the flag clears
        // in the same frame and the climb resumes without a pause.
        host.Step(68);
        Assert.Equal(69, arm.zRotation);
        host.Step();
        Assert.Equal(69, arm.zRotation);
        Assert.True(arm.isHangReached);
        host.Step(139);
        Assert.Equal(-70, arm.zRotation);
        Assert.False(arm.isHangReached);
        // Euler angles are reported from 0 to 360, so -70 reads as 290.
        Assert.Equal(290f, arm.transform.eulerAngles.Z, 2);
        host.Step();
        Assert.Equal(-69, arm.zRotation);
    }

    [Fact]
    public void Obstacles_freeze_while_no_vehicle_is_alive_and_rams_rise_and_fall_per_frame()
    {
        var (_, host) = Run();
        var ram = new GameObject("ram").AddComponent<ObstacleController>();
        ram._obstacleType = obstacleType.vertical;
        var spring = new GameObject("spring").AddComponent<ObstacleController>();
        spring._obstacleType = obstacleType.SpringPlatform;
        host.Step(10);
        Assert.Equal(0f, ram.yPosition);
        M_GameManager.PlayerCarAlive = true;
        host.Step(7);
        // Seven rises make 2.1, and the frame that passes 2.0 also takes the first 0.05 down,
        // hence 2.05.
        Assert.Equal(2.1f - 0.05f, spring.yPosition, 3); // 0.3 a frame passes 2.0 on the 7th rise
        Assert.True(spring.isVerticalRammerReached);
        Assert.Equal(0.007f, ram.yPosition, 4);
        Assert.Equal(new Vector3(0, ram.yPosition, 0), ram.transform.localPosition);
    }

    [Fact]
    public void A_rotating_obstacle_turns_by_its_speed_per_second()
    {
        var (_, host) = Run();
        M_GameManager.PlayerCarAlive = true;
        var bar = new GameObject("bar").AddComponent<ObstacleController>();
        bar._obstacleType = obstacleType.rotateObject;
        bar.rotateSpeed = 90;
        host.Step();
        host.Run(1);
        Assert.Equal(61 * 1.5f, bar.transform.eulerAngles.Y, 1); // 61 frames of 1/60 s, the first included
    }

    [Fact]
    public void Named_sounds_play_from_the_start_and_stop_by_disabling_unknown_names_warn()
    {
        var (engine, host) = Run();
        using var log = new LogCapture();
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var sm = go.AddComponent<SoundManager>();
        sm.sounds = new[] { new sound { name = "Horn", clip = new AudioClip("Horn", new float[22050], 1, 22050), volume = 0.5f } };
        go.SetActive(true);
        var src = sm.sounds[0].source!;
        Assert.Equal(0.5f, src.volume);
        sm.play("Horn");
        // Half a second into the one-second clip, a second play must rewind it, not carry on.
        host.Run(0.5);
        sm.play("Horn");
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time, 2);
        sm.Stop("Horn");
        Assert.False(src.enabled);
        Assert.False(src.isPlaying);
        // Stop disables the source, so play has to enable it again before it can sound.
        sm.play("Horn");
        Assert.True(src.enabled && src.isPlaying);
        int before = log.Lines.Count;
        // Names match by exact case, so "horn" is unknown and play warns, while Stop passes over
        // an unknown name silently.
        sm.play("horn");
        Assert.Contains((LogLevel.Warning, "check the sound"), log.Lines.Skip(before));
        before = log.Lines.Count;
        sm.Stop("nothing");
        Assert.Equal(before, log.Lines.Count);
    }

    [Fact]
    public void The_scrolling_markers_move_their_texture_with_game_time()
    {
        var (_, host) = Run();
        var mat = new Material("m") { mainTexture = new Texture2D(2, 2) };
        var save = new GameObject("save");
        MeshRenderer.AddTo(save, Mesh.Box(Vector3.One), mat);
        save.AddComponent<SavePointEffect>();
        var arrowMat = new Material("a") { MainTextureProperty = Material.BaseMap };
        var arrow = new GameObject("arrow");
        MeshRenderer.AddTo(arrow, Mesh.Box(Vector3.One), arrowMat);
        arrow.AddComponent<ArrowForTurnings>();
        host.Step();
        host.Run(1);
        // Read after the last frame, Time.time is the value the components used in it, so the
        // offsets can be compared exactly. They are read from the materials passed to AddTo, so
        // the renderers must share those and not copy them.
        float t = Time.time * 0.6f;
        Assert.Equal(new Vector2(t, -t), mat.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(t, 1), arrowMat.GetTextureOffset("_BaseMap"));
    }
}

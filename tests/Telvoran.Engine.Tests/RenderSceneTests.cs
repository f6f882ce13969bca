/*
 * Runs small scenes through a headless engine and checks what the camera sees, what is drawn and
 * in what order, and how quality, look, material and texture settings behave. Tests with a scene
 * create a GameEngine first, because objects made afterwards join it without being handed it.
 * Visibility events are checked after HeadlessHost.Step, while SceneDrawList collects from the
 * scene as it stands, with or without a step before. MakeCamera and MakeBox supply the objects,
 * and Watcher records the events its box receives.
 */
namespace Telvoran.Engine.Tests;

public class RenderSceneTests
{
    sealed class Watcher : Component
    {
        public List<string> Events = new();
        protected internal override void OnBecameVisible() => Events.Add("visible");
        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    /// <summary>
    /// Shared by the boxes that name no material of their own, so a test must not change it. It is
    /// not marked transparent, which puts those boxes in the Opaque list.
    /// </summary>
    static readonly Material Grey = new("grey", Color.gray);

    /// <summary>
    /// The camera stays at the origin looking along +Z, which is why the tests place visible boxes
    /// at positive z. An engine must exist before the call.
    /// </summary>
    static Camera MakeCamera(string tag = "MainCamera")
    {
        var cam = new GameObject("cam") { tag = tag };
        return cam.AddComponent<Camera>();
    }

    /// <summary>
    /// A null material falls back to Grey, so a test that needs a renderer without a material has
    /// to clear it afterwards.
    /// </summary>
    static (GameObject obj, MeshRenderer renderer, Watcher watcher) MakeBox(Vector3 at, Material? material = null)
    {
        var obj = new GameObject("box");
        obj.transform.position = at;
        var r = MeshRenderer.AddTo(obj, Mesh.Box(Vector3.One), material ?? Grey);
        var w = obj.AddComponent<Watcher>();
        return (obj, r, w);
    }

    [Fact]
    public void Visibility_events_follow_the_camera_turning_away_and_back()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var cam = MakeCamera();
        var (_, renderer, watcher) = MakeBox(new Vector3(0, 0, 10));

        // Three steps but one event: it is sent when visibility changes, not for each frame in
        // view.
        host.Step(3);
        Assert.Equal(new[] { "visible" }, watcher.Events);
        Assert.True(renderer.isVisible);

        cam.transform.eulerAngles = new Vector3(0, 180, 0);
        host.Step(3);
        cam.transform.eulerAngles = new Vector3(0, 90, 0);   // still away: no repeat
        host.Step();
        cam.transform.eulerAngles = Vector3.Zero;
        host.Step(2);
        Assert.Equal(new[] { "visible", "invisible", "visible" }, watcher.Events);

        // Beyond the far plane counts as out of view; a box half across the edge of the view counts as in it.
        cam.farClipPlane = 5;
        // The box begins at z = 9.5, beyond the far plane at 5, so this step sends "invisible".
        // The plane is put back together with the next turn, so the following step sees both
        // changes at once.
        host.Step();
        cam.farClipPlane = 1000;
        // At 16:9 with a 60° vertical view the sides are 45.7° off the axis; the box spans about ±2.9°.
        cam.transform.eulerAngles = new Vector3(0, 47f, 0);   // centre out, near edge in
        // The nearer edge is at about 47 - 2.9 = 44.1°, inside 45.7°; at 50° it is at about 47.1°,
        // outside.
        host.Step();
        cam.transform.eulerAngles = new Vector3(0, 50f, 0);   // wholly out
        host.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible", "invisible" }, watcher.Events);
    }

    [Fact]
    public void Switching_off_hiding_or_losing_the_camera_sends_invisible_once_and_copies_earn_their_own_events()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var cam = MakeCamera();
        var (obj, renderer, watcher) = MakeBox(new Vector3(0, 0, 10));
        host.Step();

        renderer.enabled = false;
        host.Step(2);
        renderer.enabled = true;
        host.Step();
        // The watcher sits on the very object being switched off, and "invisible" must still reach
        // it.
        obj.SetActive(false);
        host.Step();
        obj.SetActive(true);
        host.Step();
        cam.enabled = false;
        host.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible", "invisible" }, watcher.Events);

        cam.enabled = true;
        // The seventh event for the original: the camera is back, so the box is seen again.
        host.Step();
        var copy = GameObject.Instantiate(obj);
        copy.GetComponent<Watcher>()!.Events.Clear(); // the copy starts with the template's record
        host.Step();
        Assert.Equal("visible", Assert.Single(copy.GetComponent<Watcher>()!.Events));

        GameObject.Destroy(obj);   // destroyed in view: nobody is left to tell, and nothing throws
        host.Step(2);
        // Still 7, so neither the copy's arrival nor the destruction added an event. It also shows
        // that the copy has a list of its own, since clearing a shared one would have lost the
        // first seven.
        Assert.Equal(7, watcher.Events.Count);
    }

    [Fact]
    public void A_scene_change_leaves_nothing_of_the_old_scene_to_draw_or_to_hear()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var music = new AudioClip("music", new float[100], 1, 100);
        engine.Scenes.Register(new SceneDefinition("Level", () =>
        {
            MakeCamera();
            MakeBox(new Vector3(0, 0, 10));
            var s = new GameObject("music").AddComponent<AudioSource>();
            s.clip = music;
            // A looping clip cannot simply run out, so the source list can only be empty later
            // because the scene changed.
            s.loop = true;
            s.playOnAwake = true;
        }));
        engine.Scenes.Register(new SceneDefinition("Menu", () => MakeCamera()));
        engine.Scenes.Load("Level");
        host.Step(2);
        Assert.Single(SceneDrawList.Collect(engine).Opaque.ToArray());
        Assert.True(engine.Audio.Sources[0].isPlaying);

        engine.Scenes.Load("Menu");
        host.Step(2);
        Assert.Empty(SceneDrawList.Collect(engine).Opaque.ToArray());
        Assert.Equal(0, engine.Audio.Sources.Length);
        // The menu brings its own camera; a count of two would mean that the level's camera had
        // stayed registered.
        Assert.Single(engine.Visibility.Cameras.ToArray());
    }

    /// <summary>
    /// The tagged camera wins although it was created second, and the untagged one serves only as
    /// the fallback. Disabling the component and deactivating its object both take a camera out of
    /// the choice, and with none left the result is null.
    /// </summary>
    [Fact]
    public void Main_camera_prefers_the_tag_and_skips_disabled_cameras()
    {
        var engine = new GameEngine();
        Assert.Null(Camera.main);
        var plain = MakeCamera("Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera();
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// The expected centre of 640, 360 is half of a 1280 x 720 screen. Z is the depth in front of
    /// the camera, so a point behind it gives a negative Z, which callers can test before using X
    /// and Y.
    /// </summary>
    [Fact]
    public void WorldToScreenPoint_puts_y_down_and_the_cameras_right_to_the_right()
    {
        var engine = new GameEngine();
        var cam = MakeCamera();
        cam.transform.position = new Vector3(0, 2, 0);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);

        var upRight = cam.WorldToScreenPoint(new Vector3(0, 2, 10) + cam.transform.right + Vector3.UnitY);
        Assert.True(upRight.X > 640f && upRight.Y < 360f, upRight.ToString());
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, -5)).Z < 0);

        engine.UI.SetScreenSize(800, 800);
        Assert.Equal(400f, cam.WorldToScreenPoint(new Vector3(0, 2, 10)).X, 2);
    }

    /// <summary>
    /// The small boxes are 1 unit wide at 120, 200 and 350, and smallDrawn says how many of them
    /// survive, nearest first. The deck at 280 is farther than two of them and is drawn at these
    /// levels too, so size counts as well as distance. The far plane at 2000 keeps it from cutting
    /// anything.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void Small_scenery_is_dropped_sooner_the_lower_the_quality_level(int level, int smallDrawn)
    {
        var engine = new GameEngine();
        var cam = MakeCamera();
        cam.farClipPlane = 2000;
        var small = new[] { 120f, 200f, 350f }.Select(z => MakeBox(new Vector3(0, 0, z)).renderer).ToList();
        var big = new GameObject("deck");
        big.transform.position = new Vector3(0, 0, 280);
        var deck = MeshRenderer.AddTo(big, Mesh.Box(new Vector3(12, 1, 40)), Grey);
        QualitySettings.SetQualityLevel(level);

        var drawn = SceneDrawList.Collect(engine).Opaque.ToArray().Select(i => i.Renderer).ToList();
        Assert.Equal(small.Take(smallDrawn), small.Where(drawn.Contains)); // the nearest ones stay
        Assert.Contains(deck, drawn); // the course itself is never scenery detail
    }

    [Fact]
    public void Draw_list_holds_only_drawable_meshes_in_view_with_transparent_ones_far_to_near()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var list = new SceneDrawList();
        list.Fill(engine);
        Assert.False(list.Camera.Exists);

        var cam = MakeCamera();
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { transparent = true };
        var near = MakeBox(new Vector3(0, 0, 5)).obj;
        MakeBox(new Vector3(1, 0, 20), glass);
        MakeBox(new Vector3(-1, 0, 8), glass);
        MakeBox(new Vector3(0, 0, -10));                        // behind the camera
        // The level is fixed before drawDistance is read, because the positions below are measured
        // from it.
        QualitySettings.SetQualityLevel(2);
        MakeBox(new Vector3(0, 0, QualitySettings.drawDistance + 50)); // inside the far plane, past the draw distance
        cam.farClipPlane = QualitySettings.drawDistance + 100;
        var landmarks = new[] { 50f, 150f }.Select(past => MakeBox(new Vector3(0, 0, QualitySettings.drawDistance + past)).renderer).ToArray();
        foreach (var r in landmarks)
        {
            // The landmarks are 20 deep, so they begin at 40 and 140 past the draw distance. With
            // the far plane at 100 past it, the first is kept and the second is cut.
            r.mesh = Mesh.Box(new Vector3(20, 1, 20)); // not scenery detail either
            r.ignoreDrawDistance = true;               // kept to the far plane, but not past it
        }
        var landmark = landmarks[0];
        MakeBox(new Vector3(2, 0, 6)).renderer.enabled = false;
        MakeBox(new Vector3(2, 0, 6)).obj.SetActive(false);
        MakeBox(new Vector3(3, 0, 6)).renderer.material = null;
        var moved = MakeBox(new Vector3(0, 0, 0)).obj;
        host.Step();
        moved.transform.position = new Vector3(0, 1, 7);       // drawn where it is now, not where it was at the last frame

        // The list was already filled once without a camera, so this also shows that Fill can be
        // called again on the same object.
        list.Fill(engine);
        Assert.True(list.Camera.Exists);
        Assert.Equal(3, list.Opaque.Length);
        Assert.Same(near.GetComponent<MeshRenderer>(), list.Opaque[0].Renderer);
        Assert.Equal(new Vector3(0, 1, 7), list.Opaque[1].World.Translation);
        Assert.Same(landmark, list.Opaque[2].Renderer);
        Assert.Equal(2, list.Transparent.Length);
        Assert.True(list.Transparent[0].Distance > list.Transparent[1].Distance);
        // Counts the box behind the camera, the one past the draw distance and the landmark past
        // the far plane. The disabled, inactive and material-less boxes are left out before
        // culling and do not count.
        Assert.Equal(3, list.Culled);
    }

    /// <summary>
    /// Measured to the nearest point, the deck is 0.5 away (top at y = -0.5, z from -5 to 125), the
    /// near box 5.5, the tied pair about 11.6 and the far box 29.5. Sorting by centre would put the
    /// deck at 60, behind them. The sea's top is about 3 below the camera, so without drawLast it
    /// would come before the near box.
    /// </summary>
    [Fact]
    public void Opaque_items_come_near_to_far_by_the_nearest_point_of_their_box_and_ties_keep_their_order()
    {
        var engine = new GameEngine();
        MakeCamera();
        // A sea under everything, just below the camera: nearest of all, but drawn after what covers it.
        var sea = MakeBox(new Vector3(0, -3, 0));
        sea.obj.transform.localScale = new Vector3(3000, 0.01f, 3000);
        sea.renderer.drawLast = true;
        var far = MakeBox(new Vector3(0, 0, 30)).renderer;
        var near = MakeBox(new Vector3(0, 0, 6)).renderer;
        var tieA = MakeBox(new Vector3(-2, 0, 12)).renderer;
        var tieB = MakeBox(new Vector3(2, 0, 12)).renderer;
        // A deck merged into one big mesh around the camera: its centre is far off, but it hides the most.
        var deck = MakeBox(new Vector3(0, -1, 60)).obj;
        deck.transform.localScale = new Vector3(20, 1, 130);

        // Repeated because an unstable sort could swap the tied pair from one frame to the next,
        // which one pass might not show.
        for (int frame = 0; frame < 3; frame++)
        {
            var order = SceneDrawList.Collect(engine).Opaque.ToArray().Select(i => i.Renderer).ToArray();
            Assert.Equal(new Renderer[] { deck.GetComponent<MeshRenderer>()!, near, tieA, tieB, far, sea.renderer }, order);
        }
    }

    /// <summary>
    /// The quality level is an upper limit: level 2 lowers Soft to Hard but leaves Hard alone, and
    /// level 0 removes shadows altogether. No camera is created, so the light must be filled in
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(0, LightShadows.Soft, LightShadows.None)]
    [InlineData(2, LightShadows.Soft, LightShadows.Hard)]
    [InlineData(2, LightShadows.Hard, LightShadows.Hard)]
    [InlineData(4, LightShadows.Soft, LightShadows.Soft)]
    public void Draw_list_light_shadows_are_what_the_quality_level_allows(int level, LightShadows asked, LightShadows drawn)
    {
        var engine = new GameEngine();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.shadows = asked;
        sun.transform.eulerAngles = new Vector3(50, 0, 0);
        QualitySettings.SetQualityLevel(level);

        var list = SceneDrawList.Collect(engine);
        Assert.True(list.Light.Exists);
        Assert.Equal(drawn, list.Light.Shadows);
        Assert.True(list.Light.Direction.Y < 0);   // pitched down: the light travels downwards
    }

    [Fact]
    public void Look_and_quality_statics_start_over_with_each_engine_and_bad_levels_are_clamped()
    {
        new GameEngine();
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.red;
        var lines = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Warning) lines.Add(text); }
        // LineWritten is a static event that outlives the test, so the listener is removed in a
        // finally block even when the call throws.
        GameLog.LineWritten += Listen;
        try { QualitySettings.SetQualityLevel(9); }
        finally { GameLog.LineWritten -= Listen; }
        // There are six levels, 0 to 5, so 9 becomes 5 and a warning names the rejected number.
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        Assert.Contains(lines, l => l.Contains("Quality level 9"));

        var engine = new GameEngine();
        Assert.False(RenderSettings.fog);
        Assert.NotEqual(Color.red, RenderSettings.fogColor);
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        RenderSettings.fog = true;
        Assert.True(SceneDrawList.Collect(engine).Fog.Enabled);
    }

    [Fact]
    public void Quality_level_changes_antialiasing_only_when_expensive_changes_are_applied()
    {
        new GameEngine();
        Assert.Equal(1, QualitySettings.GetQualityLevel()); // a fresh install's level, not the best one
        QualitySettings.SetQualityLevel(4);
        QualitySettings.SetQualityLevel(5, applyExpensiveChanges: false);
        Assert.Equal("Ultra", QualitySettings.current.Name);
        // This 4 is the antialiasing value left over from level 4, not a level number: the level's
        // name has already moved on to Ultra. The next call leaves the argument out, and
        // antialiasing changes with the level again.
        Assert.Equal(4, QualitySettings.antiAliasing);
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.antiAliasing);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Assert.Equal(6, QualitySettings.names.Length);
    }

    /// <summary>
    /// Offsets are stored by property name, and mainTextureOffset is the entry for _MainTex.
    /// MainTextureProperty decides which entry AppliedTextureOffset returns, so writing to another
    /// property changes nothing that is drawn. A name that was never set reads as zero.
    /// </summary>
    [Fact]
    public void Material_keeps_an_offset_per_property_and_the_backend_reads_the_main_one()
    {
        var save = new Material("save");
        save.mainTextureOffset = new Vector2(0.3f, -0.3f);
        save.SetTextureOffset(Material.BaseMap, new Vector2(9, 9));
        Assert.Equal(new Vector2(0.3f, -0.3f), save.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.3f, -0.3f), save.AppliedTextureOffset);
        Assert.Equal(Vector2.Zero, save.GetTextureOffset("_Unknown"));

        var arrow = new Material("arrow") { MainTextureProperty = Material.BaseMap };
        arrow.SetTextureOffset("_BaseMap", new Vector2(0.6f, 1));
        Assert.Equal(new Vector2(0.6f, 1), arrow.AppliedTextureOffset);
        Assert.Equal(Vector2.Zero, arrow.mainTextureOffset);

        // The copy takes over MainTextureProperty but has its own offsets, so zeroing one here
        // must not move the arrow it came from.
        var own = new Material(arrow);
        own.SetTextureOffset("_BaseMap", Vector2.Zero);
        Assert.Equal(new Vector2(0.6f, 1), arrow.AppliedTextureOffset);
        Assert.Equal(Material.BaseMap, own.MainTextureProperty);
    }

    [Fact]
    public void Painted_textures_are_deterministic_and_signs_show_their_text()
    {
        Assert.Equal(TextureFactory.Noise(32, 7, Color.black, Color.white).Pixels, TextureFactory.Noise(32, 7, Color.black, Color.white).Pixels);
        Assert.NotEqual(TextureFactory.Noise(32, 7, Color.black, Color.white).Pixels, TextureFactory.Noise(32, 8, Color.black, Color.white).Pixels);

        // Two squares along 8 pixels are 4 pixels each, so x = 4 is the first pixel of the second
        // square.
        var checker = TextureFactory.Checker(8, 2, Color.white, Color.black);
        Assert.Equal(Color.white.ToColor32(), checker.GetPixel(0, 0));
        Assert.Equal(Color.black.ToColor32(), checker.GetPixel(4, 0));
        Assert.True(checker.Version > 0);

        // "1" in the 3x5 font: its top row is .#. and its bottom row ###.
        var sign = TextureFactory.Sign("1", Color.white, Color.black, scale: 2, padding: 1);
        Assert.Equal((3 + 2) * 2, sign.Width);
        Assert.Equal((5 + 2) * 2, sign.Height);
        var ink = Color.white.ToColor32();
        // Padding and font cells are both scaled by 2, so the glyph starts at pixel 2. Pixel (2,
        // 2) is the blank top-left cell, (4, 2) the inked cell beside it, and (2, 10) is row (10 -
        // 2) / 2 = 4, the bottom one, with y counting down.
        Assert.NotEqual(ink, sign.GetPixel(2, 2));
        Assert.Equal(ink, sign.GetPixel(4, 2));
        Assert.Equal(ink, sign.GetPixel(2, 10));
    }
}

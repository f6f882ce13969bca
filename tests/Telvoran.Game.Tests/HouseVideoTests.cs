/*
 * Plays house videos from records the tests write themselves and checks which clip a frame ends up
 * showing. Tests mostly follow one path: Game starts a fixture on a JSON database, StepUntil runs
 * frames until the records are read, Frame builds a place for the picture, and
 * Kro_VideoAd_qx.showVideoAdHere puts the video there. The record in use, the show counter and the
 * error counter are statics of Kro_VideoAd_qx, so a show call must wait until the record it needs
 * has arrived. The extra frame differs: KroVideoExtra keeps its own record, error counter and
 * player, and starts when its canvas is switched on.
 */
using System.Net;

namespace Telvoran.Game.Tests;

/// <summary>
/// The house videos on the real desktop services and the real ffmpeg, on small clips of solid colours: the
/// picture in a frame says which record plays.
/// </summary>
public sealed class HouseVideoTests
{
    const string Red = "content:videos/red.mp4", Blue = "content:videos/blue.mp4", Green = "content:videos/green.mp4",
        Damaged = "content:videos/damaged.mp4";

    /// <summary>
    /// The JSON is joined by hand without escaping, so no value may hold a quote or a backslash. An
    /// empty vlink2 means the record has no second address.
    /// </summary>
    static string Record(string vlink, string pid, string vlink2 = "", string goTo = "https://example.org/game") =>
        "{\"vlink\":\"" + vlink + "\",\"goTo\":\"" + goTo + "\",\"pid\":\"" + pid + "\",\"vlink2\":\"" + vlink2 + "\"}";

    /// <summary>
    /// Each argument is a whole JSON object, not a string. A test that needs one record passes "{}"
    /// for the second and then waits for VideoAdData_Current instead of VideoAdData2.
    /// </summary>
    static string Db(string first, string second, string third = "{}") =>
        "{\"bikeracing1\":" + first + ",\"bikeracing2\":" + second + ",\"bikeracing3\":" + third + "}";

    /// <summary>
    /// The installed text goes between the array brackets as it is, so the caller brings the
    /// quotes: "\"app.one\"" gives ["app.one"] and an empty text gives an empty list.
    /// </summary>
    static ServicesFixture Game(string database, string installed = "", string? videoDecoder = null) =>
        new ServicesFixture(firebase: "{\"remoteConfig\":\"r.json\",\"installedApps\":[" + installed + "]}", database: database,
            videoDecoder: videoDecoder)
            .WithClips();

    // Kept across scenes: the start-up scene gives way to the menu in the first frames.
    static GameObject Canvas(string name)
    {
        var canvas = UiKit.Canvas(name, 5);
        GameObject.DontDestroyOnLoad(canvas);
        return canvas;
    }

    /// <summary>
    /// The frame sits directly under a canvas of its own, so destroying its parent object takes the
    /// frame away. UI clicks find it by the name TestFrame.
    /// </summary>
    static KroVideoAdButton Frame()
    {
        var canvas = Canvas("TestCanvas");
        return HouseVideoFrames.Add(canvas.transform, "TestFrame", UiKit.BottomRight, -24, 24);
    }

    /// <summary>
    /// Opacity and an enabled button only tell that some video is up; the colour of the texture
    /// tells which clip it is.
    /// </summary>
    static bool Showing(KroVideoAdButton frame, Color32 colour) =>
        frame.myRawImage!.color.a == 1f && frame.myButton!.interactable && VideoClips.Shows(frame.myRawImage.texture, colour);

    /// <summary>
    /// Stricter than "not Showing": a frame with a wrong picture, or with only its badge left on,
    /// is neither showing nor hidden.
    /// </summary>
    static bool Hidden(KroVideoAdButton frame) => frame.myRawImage!.color.a == 0f && !frame.myButton!.interactable && !frame.adSymbol!.activeSelf;

    /// <summary>
    /// The one player behind the frames given to showVideoAdHere. It is looked up on each use, so
    /// it can be read only once mee exists.
    /// </summary>
    static VideoPlayer Player => Kro_VideoAd_qx.mee!.myvideoPlayer!;

    /// <summary>
    /// With nothing installed, app.one is free to be advertised and red plays; with app.one
    /// installed, the first record is passed over and blue plays.
    /// </summary>
    [Theory]
    [InlineData("", "red")]
    [InlineData("\"app.one\"", "blue")]
    public void A_frame_shows_the_first_record_unless_its_app_is_installed_then_the_second_with_its_badge(string installed, string colour)
    {
        using var f = Game(Db(Record(Red, "app.one"), Record(Blue, "app.two")), installed);
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData2 != null);
        var frame = Frame();
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepUntil(() => Showing(frame, colour == "red" ? VideoClips.Red : VideoClips.Blue));
        Assert.Same(Player.texture, frame.myRawImage!.texture);
        Assert.True(Player.isPlaying);
        // Both cases wait for the badge, the first record's as well as the second's.
        f.StepUntil(() => frame.adSymbol!.activeSelf);
        // On a paused screen (time scale 0, as under the pause page) the pictures keep coming.
        Time.timeScale = 0;
        // The version rises as new pictures reach the texture, so five more of them prove that
        // playback does not hang on scaled time.
        int version = Player.texture!.Version;
        f.StepUntil(() => Player.texture.Version >= version + 5);
        Time.timeScale = 1;

        Kro_VideoAd_qx.hide();
        Assert.True(Hidden(frame));
        Assert.False(Player.isPlaying);
        Assert.False(frame.myRawImage.raycastTarget);

        // A frame that goes with its screen pauses the player: no picture is decoded for nobody.
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepUntil(() => Player.isPlaying);
        // The step after Destroy lets the removal take effect before the player is checked.
        GameObject.Destroy(frame.transform.parent!.gameObject);
        f.Host.Step();
        Assert.False(Player.isPlaying);

        // Stopping the player ends its decoder process.
        Player.Stop();
        f.StepUntil(() => f.Services.Videos.OpenStreams == 0);
    }

    /// <summary>
    /// Errors are counted per attempt. In the first row the first address fails once and the second
    /// plays, which makes 1. In the others the first address fails, then both retries fail, which
    /// makes 3, even where the second address is empty or the decoder program does not exist.
    /// </summary>
    public static IEnumerable<object?[]> Failures() =>
    [
        // first address, second address, decoder program, errors in the end, the colour that finally plays
        [Damaged, Green, null, 1, "green"],
        [Damaged, Damaged, null, 3, null],
        ["content:videos/none.mp4", "", null, 3, null],
        [Red, Green, "/nonexistent/ffmpeg", 3, null],
    ];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_playback_error_hides_the_frame_and_retries_the_second_address_twice_then_gives_up(
        string vlink, string vlink2, string? decoder, int errors, string? plays)
    {
        using var f = Game(Db(Record(vlink, "app.one", vlink2), "{}"), videoDecoder: decoder);
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData_Current != null);
        var frame = Frame();
        Kro_VideoAd_qx.showVideoAdHere(frame);
        // The row's colour only tells whether anything plays; the picture is compared with green,
        // so a row that ends in another colour needs a change here.
        if (plays != null) f.StepUntil(() => Showing(frame, VideoClips.Green));
        else
        {
            // The count is reached first and time runs on afterwards, so that a fourth attempt
            // would show up in the equality check below.
            f.StepUntil(() => Kro_VideoAd_qx.counterForError == errors);
            // Given up: nothing more is tried, not even by a screen that opens later.
            f.StepFor(1.5);
            Kro_VideoAd_qx.showVideoAdHere(frame);
            f.StepFor(0.5);
            Assert.True(Hidden(frame));
            Assert.False(Player.isPrepared);
            Assert.Equal(0, f.Services.Videos.OpenStreams);
        }
        Assert.Equal(errors, Kro_VideoAd_qx.counterForError);
        // The line is logged once per retry, not per error: one error gives one line, while three
        // errors give two because the third ends the attempts.
        Assert.Equal(Math.Min(errors, 2), f.Log.Count(l => l == "Video Ad, setting new link..!+vlink2"));
        Assert.Equal(errors, f.Log.Count(l => l.StartsWith("house video cannot be played: ", StringComparison.Ordinal)));
        if (decoder != null) Assert.Contains(f.Log, l => l.Contains("cannot be started", StringComparison.Ordinal));
        if (vlink2.Length == 0) Assert.Contains("Alredy or not SetvideoLink, missing..!", f.Log);
    }

    [Fact]
    public void Four_counted_shows_switch_to_the_second_record_and_shows_within_four_seconds_count_once()
    {
        using var f = Game(Db(Record(Red, "app.one"), Record(Blue, "app.two")));
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData2 != null);
        var frame = Frame();
        var counts = new List<int>();
        // Seconds to wait before each show. The second show comes too soon and leaves the count at
        // 1; each wait of 4.2 is past the four-second window and adds one, giving 1, 1, 2, 3, 4.
        foreach (double after in new[] { 0, 1, 4.2, 4.2, 4.2 })
        {
            f.Host.Run(after);
            Kro_VideoAd_qx.showVideoAdHere(frame);
            f.StepUntil(() => Showing(frame, VideoClips.Red));
            counts.Add(Kro_VideoAd_qx.counterFirstLink);
        }
        Assert.Equal([1, 1, 2, 3, 4], counts);

        // No wait is needed here: the count already stands at four, so this show switches records.
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepUntil(() => Showing(frame, VideoClips.Blue));
        Assert.Same(Kro_VideoAd_qx.VideoAdData2, Kro_VideoAd_qx.VideoAdData_Current);
        Assert.Contains("changed video..!" + Blue, f.Log);
        // Shown again at once, the second record stays: there is nothing further to switch to.
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepFor(0.3);
        Assert.True(Showing(frame, VideoClips.Blue));
        Assert.Single(f.Log, l => l.StartsWith("changed video..!", StringComparison.Ordinal));
    }

    /// <summary>
    /// A tap that opens a link moves the counter from 2 to 4, but from 5 back to 0. With an empty
    /// link the counter stays at 2, nothing is opened and the frame hides.
    /// </summary>
    [Theory]
    [InlineData(2, "https://example.org/game", 4)]
    [InlineData(5, "https://example.org/game", 0)]
    [InlineData(2, "", 2)]
    public void A_tap_opens_the_playing_records_link_and_moves_the_show_counter(int before, string goTo, int after)
    {
        using var f = Game(Db(Record(Red, "app.one", goTo: goTo), "{}"));
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData_Current != null);
        var frame = Frame();
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepUntil(() => Showing(frame, VideoClips.Red));
        // Set only after the video is up, because the show call counts too and would change the
        // starting value.
        Kro_VideoAd_qx.counterFirstLink = before;

        Assert.True(f.Engine.UI.Click("TestFrame"));
        f.Host.Step();

        Assert.Equal(after, Kro_VideoAd_qx.counterFirstLink);
        Assert.Equal(goTo.Length == 0 ? [] : [goTo], apps.Opened);
        Assert.Equal(goTo.Length == 0, Hidden(frame));
        if (goTo.Length > 0) Assert.True(ExitPopUp.instance!.expectedFocus);
    }

    [Theory]
    [InlineData(0, 0, 240, 136)]
    [InlineData(300, 170, 300, 170)]
    public void The_remote_frame_size_replaces_the_frames_own_when_it_is_set(float yuWidth, float yuHeight, float width, float height)
    {
        using var f = Game(Db(Record(Red, "app.one"), "{}"));
        KroVideoAdButton.VideoSizeFromYU = new Vector2(yuWidth, yuHeight);
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData_Current != null);
        var frame = Frame();
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepUntil(() => Showing(frame, VideoClips.Red));
        Assert.Equal(new Vector2(width, height), frame.myRect!.sizeDelta);
        // The logged size is written out for the second row, so a row with another size needs its
        // own text here.
        Assert.Equal(yuWidth > 0, f.Log.Contains("VideoSizeFromYU=300_170"));
    }

    [Fact]
    public void Without_records_every_frame_logs_an_empty_address_and_stays_hidden()
    {
        using var f = Game("{}");
        // No record will arrive to wait for, so the log line is the sign that the database has
        // been read.
        f.StepUntil(() => f.Log.Any(l => l.StartsWith("video link record bikeracing1 is missing", StringComparison.Ordinal)));
        var frame = Frame();
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepFor(0.5);
        Assert.Contains("KroVideourl Empty", f.Log);
        Assert.True(Hidden(frame));
        Assert.Equal(0, f.Services.Videos.OpenStreams);
    }

    [Fact]
    public void The_extra_frame_plays_the_third_record_with_a_player_of_its_own_and_gives_up_after_three_errors()
    {
        using var f = Game(Db(Record(Red, "app.one"), "{}", Record(Green, "app.three")));
        f.StepUntil(() => KroVideoExtra.VideoAdData_Current != null);
        var canvas = Canvas("ExtraCanvas");
        // The frame is built while its canvas is off, so it starts only when complete; switching
        // the canvas on is what starts its video.
        canvas.SetActive(false);
        var extra = HouseVideoFrames.AddExtra(canvas.transform, "Extra", UiKit.BottomRight, -24, 24);
        canvas.SetActive(true);
        f.StepUntil(() => extra.myRawImage!.color.a == 1f && VideoClips.Shows(extra.myRawImage.texture, VideoClips.Green));
        Assert.NotSame(Player, extra.myvideoPlayer);
        Assert.Equal(0, Kro_VideoAd_qx.counterFirstLink);

        // A damaged third record: its second address is tried twice, then the frame stays hidden.
        canvas.SetActive(false);
        // Swapped while the canvas is off, so the next activation begins with this record: one
        // failure of the damaged clip and two of the missing one make three.
        KroVideoExtra.VideoAdData_Current = new Vlinks { vlink = Damaged, vlink2 = "content:videos/none.mp4", goTo = "https://example.org" };
        canvas.SetActive(true);
        f.StepUntil(() => KroVideoExtra.counterForError == 3);
        f.StepFor(1.5);
        Assert.Equal(3, KroVideoExtra.counterForError);
        Assert.Equal(0f, extra.myRawImage!.color.a);
        Assert.False(extra.myButton!.interactable);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("Closebutton")]
    [InlineData("hiddenNo")]
    public void The_exit_dialog_gives_the_video_back_to_the_screen_it_took_it_from(string closedBy)
    {
        using var f = Game(Db(Record(Red, "app.one"), "{}"));
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData_Current != null);
        var screen = Frame();
        Kro_VideoAd_qx.showVideoAdHere(screen);
        f.StepUntil(() => Showing(screen, VideoClips.Red));

        var exit = ExitPopUp.instance!;
        // Opening the dialog moves the single player to the dialog's own frame, which is why the
        // screen's frame must go hidden.
        Back(f);
        f.StepUntil(() => Showing(exit.foundVideoImage!, VideoClips.Red));
        Assert.True(Hidden(screen));

        if (closedBy == "back key") Back(f);
        else
        {
            f.StepFor(1.1); // the X comes after a second
            Assert.True(f.Engine.UI.Click(closedBy));
            f.Host.Step();
        }
        Assert.False(exit.isNativeExtiOpened);
        f.StepUntil(() => Showing(screen, VideoClips.Red));
        Assert.Same(screen, Kro_VideoAd_qx.foundVideoImage);
        Assert.True(Player.isPlaying);
    }

    /// <summary>
    /// The release needs a frame of its own, or a second call would not count as a new key press.
    /// </summary>
    static void Back(ServicesFixture f)
    {
        f.Engine.Input.SetKey(KeyCode.Escape, true);
        f.Host.Step();
        f.Engine.Input.SetKey(KeyCode.Escape, false);
        f.Host.Step();
    }

    [Fact]
    public void A_video_served_over_http_on_loopback_plays_after_a_failed_download_of_the_first_address()
    {
        using var server = new HttpListener();
        int port = LoopbackTrackTests.FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var asked = new List<string>();
        _ = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext c;
                try { c = await server.GetContextAsync(); }
                catch (Exception) { return; }
                // Requests are noted on a pool thread while the test reads the list on its own,
                // hence the lock on both sides.
                lock (asked) asked.Add(c.Request.Url!.AbsolutePath);
                if (c.Request.Url!.AbsolutePath == "/red.mp4")
                {
                    var body = File.ReadAllBytes(Path.Combine(VideoClips.Dir, "red.mp4"));
                    c.Response.ContentType = "video/mp4";
                    c.Response.ContentLength64 = body.Length;
                    await c.Response.OutputStream.WriteAsync(body);
                }
                else c.Response.StatusCode = 404;
                c.Response.Close();
            }
        });
        string url = $"http://127.0.0.1:{port}/";
        // Declared after the server and so disposed before it: the listener outlives the game that
        // asks it for clips.
        using var f = Game(Db(Record(url + "gone.mp4", "app.one", url + "red.mp4"), "{}"));
        f.StepUntil(() => Kro_VideoAd_qx.VideoAdData_Current != null);
        var frame = Frame();
        Kro_VideoAd_qx.showVideoAdHere(frame);
        f.StepUntil(() => Showing(frame, VideoClips.Red));
        Assert.Equal(1, Kro_VideoAd_qx.counterForError);
        Assert.Contains(f.Log, l => l.Contains("HTTP 404", StringComparison.Ordinal));
        // One request per address, in this order: the missing clip is not asked for again and the
        // good one is fetched once.
        lock (asked) Assert.Equal(["/gone.mp4", "/red.mp4"], asked);
        // Decoded from the data folder's cache, never from the address.
        Assert.Single(Directory.GetFiles(Path.Combine(f.Data, "videos"), "*.video"));
    }

}

static class ServicesFixtureClips
{
    /// <summary>Puts the test clips in the fixture's content folder; records are only read once frames run.</summary>
    public static ServicesFixture WithClips(this ServicesFixture f)
    {
        VideoClips.CopyTo(f.Content);
        // The same fixture is handed back, so the caller's using disposes the only one there is.
        return f;
    }
}

/*
 * Runs FfmpegVideoDecoder against real ffmpeg processes, and the RequestLayer download against a
 * loopback server. Each test gets its own content folder, with copies of the shipped clips, and
 * its own cache folder. Streams are polled through FirstPicture, while RunningDecoders counts the
 * live ffmpeg children by reading /proc, so these checks need Linux. Shutdown tests dispose the
 * decoder and then watch that processes end and that the cache folder stays as it was.
 */
using System.Globalization;

namespace Telvoran.Platform.Tests;

/// <summary>The ffmpeg decoder on the shipped clips, and the video download into the cache that it decodes from.</summary>
public sealed class VideoDecoderTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("telvoran-content-").FullName;
    readonly string _cache = Directory.CreateTempSubdirectory("telvoran-videos-").FullName;
    readonly MainThreadQueue _queue = new();
    readonly LogCapture _log = new();
    readonly RequestLayer _layer;

    public VideoDecoderTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "videos");
        Directory.CreateDirectory(Path.Combine(_content, "videos"));
        // Works on copies, so a test can add a file of its own to the videos folder without
        // touching the shipped ones.
        foreach (var clip in Directory.GetFiles(shipped, "*.mp4")) File.Copy(clip, Path.Combine(_content, "videos", Path.GetFileName(clip)));
        // The limits are small so that tests can pass them quickly: 2 s for time and 64 KiB for
        // size.
        _layer = new RequestLayer(_content, _queue, new DownloadLimits { Video = new(TimeSpan.FromSeconds(2), 64 * 1024) });
    }

    public void Dispose()
    {
        _log.Dispose();
        // The layer works with both folders, so it is closed before they are deleted.
        _layer.Dispose();
        Directory.Delete(_content, true);
        Directory.Delete(_cache, true);
    }

    /// <summary>
    /// One buffer shared by the tests, one entry per pixel. Its size must match the 320 by 180
    /// passed to Open.
    /// </summary>
    static readonly Color32[] Picture = new Color32[320 * 180];

    /// <summary>Waits for the stream's first picture or its error.</summary>
    static bool FirstPicture(IVideoStream stream, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            // Asks for a picture before looking at the error, so a stream that has delivered one
            // counts as working even if it failed afterwards.
            if (stream.TryTakeFrame(Picture)) return true;
            if (stream.Error != null) return false;
            Thread.Sleep(5);
        }
        // A stall throws instead of returning false, so that a test expecting a refusal cannot
        // pass on a stream that merely hangs.
        throw new TimeoutException("neither a picture nor an error within " + seconds + " s");
    }

    /// <summary>
    /// The ffmpeg processes that still run on this test's cache folder; other tests in this process may run
    /// decoders of their own at the same time.
    /// </summary>
    int RunningDecoders() => Directory.GetDirectories("/proc").Count(d =>
    {
        // A process may end between the listing and the reads, and /proc also holds folders that
        // are not processes. Both throw here and count as no decoder.
        try
        {
            var stat = File.ReadAllText(Path.Combine(d, "stat"));
            // The program name stands in brackets and may itself hold spaces or brackets, so the
            // fields are split only after the last one. From "812 (ffmpeg) S 790 ..." fields[0] is
            // the state "S" and fields[1] the parent's id "790".
            int close = stat.LastIndexOf(')');
            var fields = stat[(close + 2)..].Split(' ');
            // State Z is a process that has ended but was not yet reaped, so it does not count as
            // running. The parent id and the cache path keep out ffmpeg processes started by
            // others.
            return stat.Contains("(ffmpeg)", StringComparison.Ordinal) && fields[0] != "Z"
                && int.Parse(fields[1], CultureInfo.InvariantCulture) == Environment.ProcessId
                && File.ReadAllText(Path.Combine(d, "cmdline")).Contains(_cache, StringComparison.Ordinal);
        }
        catch (Exception) { return false; }
    });

    [Fact]
    public void Every_shipped_clip_decodes_and_disposing_the_decoder_ends_its_processes()
    {
        var decoder = new FfmpegVideoDecoder(_layer, _cache);
        // ToList opens the streams once and together; a lazy query would open them again at each
        // pass. Looping should keep each ffmpeg alive until the count below.
        var streams = Directory.GetFiles(Path.Combine(_content, "videos")).Select(f => decoder.Open("content:videos/" + Path.GetFileName(f), 320, 180, loop: true)).ToList();
        Assert.Equal(4, streams.Count);
        // Each stream draws into the same Picture, so the colour check that follows sees the last
        // stream's picture.
        Assert.All(streams, s => Assert.True(FirstPicture(s), s.Error));
        // Not black: the clips draw on coloured backgrounds.
        Assert.Contains(Picture, p => p.r + p.g + p.b > 200);
        Assert.Equal(4, RunningDecoders());

        decoder.Dispose();
        // Processes may take a moment to go, so the count is polled for up to 5 s before it is
        // asserted.
        var end = DateTime.UtcNow.AddSeconds(5);
        while (RunningDecoders() > 0 && DateTime.UtcNow < end) Thread.Sleep(10);
        Assert.Equal(0, RunningDecoders());
        Assert.Equal(0, decoder.OpenStreams);
    }

    [Fact]
    public void A_held_stream_starts_no_ffmpeg_until_released_and_one_closed_while_held_never_does()
    {
        var decoder = new FfmpegVideoDecoder(_layer, _cache);
        decoder.HoldStarts();
        var dropped = decoder.Open("content:videos/skyline-rush.mp4", 320, 180, loop: true);
        var kept = decoder.Open("content:videos/skyline-rush.mp4", 320, 180, loop: true);
        // Leaves time for a wrongly started ffmpeg to appear; without the pause the zero below
        // would prove little.
        Thread.Sleep(300);
        Assert.Equal(0, RunningDecoders());
        Assert.False(kept.TryTakeFrame(Picture));
        Assert.Null(kept.Error);

        dropped.Dispose();
        decoder.ReleaseStarts();
        Assert.True(FirstPicture(kept), kept.Error);
        // Two streams were opened, so a count of one shows that the one closed while held was not
        // started on release.
        Assert.Equal(1, RunningDecoders());
        Assert.Null(dropped.Error);

        // Quitting while held wakes the held streams to end without a decoder.
        decoder.HoldStarts();
        // At this point one stream is decoding and one is held, so Dispose has to end both kinds.
        var late = decoder.Open("content:videos/skyline-rush.mp4", 320, 180, loop: true);
        decoder.Dispose();
        var end = DateTime.UtcNow.AddSeconds(5);
        while (RunningDecoders() > 0 && DateTime.UtcNow < end) Thread.Sleep(10);
        Assert.Equal(0, RunningDecoders());
        Assert.False(late.TryTakeFrame(Picture));
    }

    [Fact]
    public void A_playlist_dressed_as_a_video_is_refused_and_reaches_no_host()
    {
        using var server = new LoopbackHttpServer((_, _, _) => ServerAnswer.Ok("x"));
        // The playlist names a segment on the loopback server. Had ffmpeg followed it, the request
        // would show in server.Seen.
        File.WriteAllText(Path.Combine(_content, "videos", "list.mp4"), "#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1,\n" + server.BaseUrl + "part.ts\n#EXT-X-ENDLIST\n");
        using var decoder = new FfmpegVideoDecoder(_layer, _cache);
        var stream = decoder.Open("content:videos/list.mp4", 320, 180, loop: false);
        Assert.False(FirstPicture(stream));
        // The message shows that the format itself was refused, and not that some later step
        // happened to fail.
        Assert.Contains("Format not on whitelist", stream.Error);
        Assert.Empty(server.Seen);
    }

    /// <summary>
    /// Each row holds the server's answer, whether the download succeeds, and a piece of the
    /// expected error. The failing sizes and times come from the limits set in the constructor: 70
    /// KiB is over 64 KiB, and a 4 s delay is over 2 s. The cut answer stops after 500 of 2000
    /// bytes.
    /// </summary>
    public static IEnumerable<object[]> Downloads() =>
    [
        [new ServerAnswer(200, "0123456789"), true, ""],
        [new ServerAnswer(404), false, "HTTP 404"],
        [new ServerAnswer(200, new string('v', 2000), CutAfterBytes: 500), false, "cut short"],
        [new ServerAnswer(200, new string('v', 70 * 1024)), false, "larger than"],
        [new ServerAnswer(200, "late", Delay: TimeSpan.FromSeconds(4)), false, "within 2 s"],
    ];

    [Theory]
    [MemberData(nameof(Downloads))]
    public async Task A_video_download_lands_whole_or_leaves_nothing_behind(ServerAnswer answer, bool ok, string error)
    {
        using var server = new LoopbackHttpServer((_, _, _) => answer);
        string path = Path.Combine(_cache, "clip.video");
        var result = await _layer.FetchFileAsync(server.BaseUrl + "clip.mp4", DownloadKind.Video, path);
        Assert.Equal(ok, result.Ok);
        Assert.Contains(error, result.Error);
        Assert.Equal(ok, File.Exists(path));
        if (ok) Assert.Equal("0123456789", File.ReadAllText(path));
        // Holds for the failed rows and the successful one alike: no partial file may stay in the
        // cache.
        Assert.Empty(Directory.GetFiles(_cache, "*.part"));
    }

    [Fact]
    public void Quitting_waits_for_a_download_under_way_so_nothing_is_written_afterwards()
    {
        using var server = new LoopbackHttpServer((_, _, _) => new ServerAnswer(200, "0123456789", Delay: TimeSpan.FromSeconds(0.5)));
        var decoder = new FfmpegVideoDecoder(_layer, _cache);
        var stream = decoder.Open(server.BaseUrl + "clip.mp4", 320, 180, loop: true);
        // Disposing before the request reached the server would not test a download under way. The
        // 0.5 s delay then keeps the answer open while Dispose runs.
        Assert.True(SpinWait.SpinUntil(() => server.Seen.Count > 0, TimeSpan.FromSeconds(5)), "the download never started");
        decoder.Dispose();
        var left = Directory.GetFiles(_cache);
        // Outlasts the server's 0.5 s delay, so a download still alive after Dispose would have
        // time to change the folder.
        Thread.Sleep(700);
        Assert.Equal(left, Directory.GetFiles(_cache));
        Assert.Empty(Directory.GetFiles(_cache, "*.part"));
    }
}

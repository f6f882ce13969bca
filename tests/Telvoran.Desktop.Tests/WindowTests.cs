/*
 * Starts the game as a separate process, mostly on a private X server, and judges it from outside:
 * by exit code, output, log, saved preferences and screenshot. Tests that need input go through
 * MenuInWindow, which runs the game on a background task, waits for the menu to show up in the log
 * and then sends xdotool commands. Such a test must send its input while the run lasts and only
 * then wait for the result. Each test works in its own temporary folder, and preferences are
 * written there before the game starts.
 */
using Raylib_cs;
using Telvoran.Desktop.Hosting;
using Telvoran.Desktop.Settings;
using Xunit.Abstractions;

namespace Telvoran.Desktop.Tests;

/// <summary>The real executable in a real window: under a private Xvfb it opens the main menu and saves a screenshot.</summary>
public sealed class WindowTests : IDisposable
{
    readonly ITestOutputHelper _output;
    /// <summary>
    /// The test framework makes a new instance for each test, so saves and logs of one test are not
    /// seen by another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-window-").FullName;

    public WindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheMainMenuDrawsInAWindow()
    {
        // A null ALSA device lets the real audio path open on a machine without a sound card.
        string alsa = Path.Combine(_dir, "alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default {\n    type null\n}\n");
        string shot = Path.Combine(_dir, "shots", "menu.png");

        // A returning player: the welcome gift of the first start would cover the menu.
        string data = Path.Combine(_dir, "data");
        // The game opens this same file, so the store is filled and closed again before the
        // process starts.
        PrefStore.Open(Path.Combine(data, "prefs.json"));
        PrefStore.SetString("IsGotWelcomeGift", "true");
        PrefStore.Close();

        using var x = XServer.Start(1280, 720);
        // Clearing WAYLAND_DISPLAY leaves the private X server as the only display, even when the
        // tests run inside a Wayland session.
        var run = GameProcess.Run(
            new[] { "--frames", "90", "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null, ["ALSA_CONFIG_PATH"] = alsa },
            TimeSpan.FromSeconds(120));
        _output.WriteLine(run.Stdout);
        _output.WriteLine(run.Stderr);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Contains("window run ended (frames) after 90 frames", run.Stdout);
        Assert.DoesNotContain("no audio device", run.Stdout);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colors = new HashSet<int>();
            int textPixels = 0;
            // Looks at every second pixel both ways, which is 640 x 360 = 230400 samples and
            // enough to tell a drawn frame from a blank one.
            for (int y = 0; y < image.Height; y += 2)
                for (int x2 = 0; x2 < image.Width; x2 += 2)
                {
                    var c = Raylib.GetImageColor(image, x2, y);
                    // Keeps the top four bits of each channel, so near-equal shades count as one
                    // colour: (0x12, 0x34, 0x56) becomes 0x135. Slight noise alone thus cannot
                    // reach the 20 colours asked for below.
                    colors.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            // The title is read pixel by pixel, since its strokes are thin. The area holds 400 x
            // 40 = 16000 pixels, so the 800 demanded below are 5 percent of it.
            for (int y = TitleArea.Y; y < TitleArea.Y + TitleArea.H; y++)
                for (int x2 = TitleArea.X; x2 < TitleArea.X + TitleArea.W; x2++)
                {
                    var c = Raylib.GetImageColor(image, x2, y);
                    if (c.R > 200 && c.G > 120 && c.G < 220 && c.B < 80) textPixels++; // the warm accent of the title
                }
            _output.WriteLine($"{colors.Count} distinct colours, {textPixels} text pixels");
            Assert.True(colors.Count >= 20, "the frame looks blank: " + colors.Count + " distinct colours");
            Assert.True(textPixels >= 800, "the title text is missing: " + textPixels + " accent pixels in its area");
            // This probe and the next are fixed points in a 1280x720 window. Moving the top bar or
            // the Play button means moving them too, along with the click position in the quick
            // click test.
            var bar = Raylib.GetImageColor(image, 640, 70);
            Assert.True(bar.R < 40 && bar.G < 40 && bar.B < 50, "the top bar is missing");
            var play = Raylib.GetImageColor(image, 110, 230);
            Assert.True(play.R > 200 && play.G > 90 && play.G < 160 && play.B < 60, "the Play button is missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A window run of the game on a display of its own, past the welcome gift and up to the menu, and a way to
    /// send it xdotool commands.
    /// </summary>
    sealed class MenuInWindow : IDisposable
    {
        readonly XServer _x;
        readonly string _xdotool;
        /// <summary>
        /// Completes when the game process has ended. Reading its Result blocks until then, so
        /// input has to be sent first.
        /// </summary>
        public Task<GameProcess.Result> Run { get; }

        /// <summary>
        /// Returns once the menu is up, with the game still running. The seconds given must cover
        /// the start of the game as well as all the input the test will send.
        /// </summary>
        public MenuInWindow(string dir, int seconds)
        {
            _xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
                ?? throw new Xunit.Sdk.XunitException("xdotool is missing (./test installs it)");
            string data = Path.Combine(dir, "data");
            PrefStore.Open(Path.Combine(data, "prefs.json"));
            PrefStore.SetString("IsGotWelcomeGift", "true");
            PrefStore.Close();
            string log = Path.Combine(data, "logs", "telvoran.log");

            _x = XServer.Start(1280, 720);
            var display = _x.Display;
            // GameProcess.Run returns only when the game has ended, so it goes on a task and
            // leaves this thread free to send input.
            Run = Task.Run(() => GameProcess.Run(
                new[] { "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
                TimeSpan.FromSeconds(120)));
            bool Logged(string text) => File.Exists(log) && ReadShared(log).Contains(text);
            // Also stops waiting when the run ends early. The constructor then returns normally,
            // and the test's own checks on the output report the failure; only a full minute
            // without either leads to the branch below.
            if (!SpinWait.SpinUntil(() => Logged("TotalUnlockedLevels=") || Run.IsCompleted, TimeSpan.FromSeconds(60)))
            {
                // The caller's using never receives an object whose constructor throws, so the
                // server has to be shut down here.
                _x.Dispose();
                Assert.Fail("the menu never came up");
            }
            // The log line is no proof that the menu already takes input, so it gets half a second
            // more.
            Thread.Sleep(500);
        }

        /// <summary>One xdotool command line, waited for.</summary>
        public void Xdo(params string[] args) => Tool(_xdotool, args);

        /// <summary>A program run against this display, waited for; what it printed.</summary>
        public string Tool(string program, params string[] args)
        {
            var start = new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = _x.Display;
            using var p = System.Diagnostics.Process.Start(start)!;
            // Standard error is drained while standard output is read. Reading one to its end
            // before the other could hang both processes once the unread pipe is full.
            var error = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output + error.Result;
        }

        public void Dispose() => _x.Dispose();
    }

    [WindowFact]
    public void AQuickClickWhosePressAndReleaseFallInOneFrameStillPressesTheButton()
    {
        // The eight seconds start with the process, not with the menu, and leave room for the
        // click and for the log line it causes.
        using var menu = new MenuInWindow(_dir, 8);
        // The press and the release back to back, with no pause between: both arrive in one poll of the window.
        menu.Xdo("mousemove", "110", "230", "mousedown", "1", "mouseup", "1");
        var result = menu.Run.Result;
        _output.WriteLine(result.Stdout);
        Assert.True(result.Stdout.Contains("Pressed Play"), "the quick click on PLAY was lost");
        Assert.DoesNotContain("quick mouse clicks may be lost", result.Stdout);
    }

    [WindowFact]
    public void TheWindowCarriesTheGamesTitleAndAnIcon()
    {
        using var menu = new MenuInWindow(_dir, 4);
        string xprop = new[] { "/usr/bin/xprop", "/usr/local/bin/xprop" }.FirstOrDefault(File.Exists)
            ?? throw new Xunit.Sdk.XunitException("xprop is missing (./test installs it)");
        // xprop finds the window by its title and asks for both properties at once. It must run
        // before the wait below, as the window is gone when the run ends.
        string shown = menu.Tool(xprop, "-name", GameSettings.DefaultProductName, "_NET_WM_NAME", "_NET_WM_ICON");
        menu.Run.Wait();
        _output.WriteLine(shown);
        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"" + GameSettings.DefaultProductName + "\"", shown);
        Assert.Contains("Icon (" + WindowIcon.Size + " x " + WindowIcon.Size + ")", shown);
    }

    [WindowFact]
    public void QuickBackspaceAndReturnInATextFieldAreNotLost()
    {
        using var menu = new MenuInWindow(_dir, 10);
        // Pauses after each command, so that one step has been handled before the next depends on
        // it. Six commands add 1.8 seconds, which has to fit into the run.
        void Xdo(params string[] args)
        {
            menu.Xdo(args);
            Thread.Sleep(300);
        }
        // The scores panel's name field; xdotool's key sends each press and release back to back.
        Xdo("mousemove", "1187", "497", "click", "1");
        Xdo("mousemove", "640", "360", "click", "1");
        Xdo("type", "abc");
        Xdo("key", "BackSpace");
        Xdo("key", "Return");
        Xdo("mousemove", "460", "517", "click", "1");
        var result = menu.Run.Result;
        _output.WriteLine(result.Stdout);
        // Typing abc and one BackSpace must leave ab. A lost BackSpace would give abc here.
        Assert.Contains("\"userName\":\"ab\"", result.Stdout);
    }

    static string ReadShared(string path)
    {
        // The game has the log open for writing while this reads it, so the share mode must allow
        // a writer; File.ReadAllText does not.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    // Where the menu's title sits on the top bar in a 1280x720 window.
    static readonly (int X, int Y, int W, int H) TitleArea = (28, 20, 400, 40);

    [WindowFact]
    public void WithADisplayArgumentsThatEndTheRunBeforeTheGameSayOnlyWhatTheySayWithoutOne()
    {
        // The window opens early, hidden, while the arguments are read; a run that ends there closes it unseen
        // and prints what it always did, nothing more.
        string notAFolder = Path.Combine(_dir, "a-file");
        // An ordinary file stands where a folder is needed, which makes creating the data folder
        // fail whatever rights the user has.
        File.WriteAllText(notAFolder, "");
        var cases = new (string[] Args, int Code, string Stderr)[]
        {
            (["--frames", "0"], ExitCodes.BadArguments, "telvoran: --frames must be at least 1, not 0 (telvoran --help lists the options)"),
            (["--link", "ftp://example.org/x"], ExitCodes.BadArguments,
                "telvoran: --link needs an absolute http or https address, not 'ftp://example.org/x' (telvoran --help lists the options)"),
            (["--frames", "1", "--data-dir", notAFolder], ExitCodes.Fault, "telvoran: the data folder " + notAFolder + " cannot be made"),
        };
        using var x = XServer.Start(1280, 720);
        foreach (var (args, code, stderr) in cases)
        {
            var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null },
                TimeSpan.FromSeconds(60));
            Assert.Equal(code, run.ExitCode);
            // Only the start is compared, as more detail may follow the expected message, while
            // standard output must be exactly empty.
            Assert.StartsWith(stderr, run.Stderr.Trim());
            Assert.Equal("", run.Stdout);
        }
    }

    [WindowFact]
    public void AWindowRunEndsWithItsLogItsSavesAndItsExitCodeInPlace()
    {
        // The process ends at once after the run, without the runtime's orderly shutdown: what the run wrote
        // must all be there, whether it ends well or not.
        string data = Path.Combine(_dir, "data");
        string notAFolder = Path.Combine(_dir, "a-file");
        File.WriteAllText(notAFolder, "");
        using var x = XServer.Start(1280, 720);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null };
        string badShot = Path.Combine(notAFolder, "shot.png");
        var cases = new (string[] Args, int Code, string LastLine, string Stderr)[]
        {
            (["--frames", "3"], ExitCodes.Ok, "FPS shown", ""),
            (["--frames", "3", "--screenshot", badShot], ExitCodes.Fault, "could not be saved", "telvoran: screenshot " + badShot + " could not be saved"),
        };
        // Both cases share one data folder and run in this order, so the second run appends to
        // what the first one saved and the session count below covers both.
        foreach (var (args, code, lastLine, stderr) in cases)
        {
            var run = GameProcess.Run([.. args, "--data-dir", data], env, TimeSpan.FromSeconds(60));
            _output.WriteLine(run.Stdout + run.Stderr);
            Assert.Equal(code, run.ExitCode);
            // The trailing line break is trimmed first; otherwise the last piece of the split
            // would be an empty string. The log file must end with the same message as the output.
            Assert.Contains(lastLine, run.Stdout.TrimEnd().Split('\n')[^1]);
            Assert.Contains(lastLine, File.ReadAllLines(Path.Combine(data, "logs", "telvoran.log"))[^1]);
            Assert.Contains(stderr, run.Stderr);
        }
        PrefStore.Open(Path.Combine(data, "prefs.json"));
        try
        {
            // One session per run: the failed screenshot must not cost the second run its saved
            // count.
            Assert.Equal(2, PrefStore.GetInt("SessionCount"));
        }
        finally
        {
            PrefStore.Close();
        }
    }

    /// <summary>
    /// A plain Fact, since this case needs no X server at all.
    /// </summary>
    [Fact]
    public void WithoutADisplayAWindowRunFailsClearly()
    {
        var run = GameProcess.Run(
            new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(60));
        Assert.Equal(ExitCodes.Fault, run.ExitCode);
        Assert.Equal("telvoran: no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run in a desktop session, under xvfb-run, or with --headless)",
            run.Stderr.Trim());
    }
}

/*
 * Checks what LaunchCommandLine.Parse makes of an argument array: Options for a good line, Error
 * for a bad one, Output for help. Most tests write the arguments as one line and cut it with
 * Split; those whose values hold spaces or line breaks pass the array themselves. Tests that need
 * a real file make a temporary one and delete it in a finally block, so no state passes from one
 * test to another.
 */
using Telvoran.Desktop.CommandLine;

namespace Telvoran.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Knows no quoting, so a value in such a line cannot contain a space; doubled spaces give no
    /// empty argument.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void NoArgumentsPlaysInAWindow()
    {
        var parse = LaunchCommandLine.Parse(Array.Empty<string>());
        Assert.Null(parse.Error);
        // Relies on LaunchOptions comparing by value: an empty command line must leave each
        // compared property at its default.
        Assert.Equal(new LaunchOptions(), parse.Options);
    }

    [Fact]
    public void EveryOptionReachesTheRecord()
    {
        // The file must exist, since a missing script is an error of its own.
        string script = Path.GetTempFileName();
        try
        {
            // --level is needed here because --vehicle, --standalone and --until-result are
            // refused without it. --seconds, --headless and --print-prefs are left out because
            // they clash with options in this line.
            var parse = LaunchCommandLine.Parse(Split(
                "--frames 120 --screenshot out/shot.png --data-dir /tmp/tv --level 3 --vehicle 9 --standalone --autopilot --until-result --seed 0 --no-frame-cap --link https://telvoran.page.link/x?w=1 --script " + script));
            Assert.Null(parse.Error);
            // Comparing the whole record also catches a value that lands in the wrong property or
            // changes one that was not asked for.
            Assert.Equal(new LaunchOptions
            {
                Frames = 120,
                ScreenshotPath = "out/shot.png",
                DataDir = "/tmp/tv",
                Level = 3,
                Vehicle = 9,
                Standalone = true,
                Autopilot = true,
                UntilResult = true,
                NoFrameCap = true,
                Link = new Uri("https://telvoran.page.link/x?w=1"),
                ScriptPath = script,
                Seed = 0,
            }, parse.Options);
        }
        finally { File.Delete(script); }
    }

    /// <summary>
    /// Covers both ways to give a value, with a space and with an equals sign, and that the budget
    /// not given stays null instead of 0.
    /// </summary>
    [Theory]
    [InlineData("--headless --seconds 2.5", true, null, 2.5)]
    [InlineData("--headless --frames=7", true, 7, null)]
    [InlineData("--seconds 0.25", false, null, 0.25)]
    public void BudgetsAndHeadless(string line, bool headless, int? frames, double? seconds)
    {
        var o = LaunchCommandLine.Parse(Split(line)).Options!;
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(seconds, o.Seconds);
    }

    [Theory]
    [InlineData("--print-prefs")]
    [InlineData("--print-prefs --data-dir /tmp/x")]
    public void PrintPrefsAloneOrWithItsDataFolder(string line)
        => Assert.True(LaunchCommandLine.Parse(Split(line)).Options!.PrintPrefs);

    /// <summary>
    /// The second string need only be part of the error. Rows about one rule satisfy the others:
    /// --vehicle 10 comes with --level 1, so the slot range is what fails. NaN passes as a number
    /// and is caught by the positive check, while 1,5 is no number at all, whatever the machine's
    /// locale.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--frames abc", "--frames needs a whole number, not 'abc'")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames -3", "--frames must be at least 1")]
    [InlineData("--seconds 1,5", "--seconds needs a number")]
    [InlineData("--seconds 0", "--seconds must be a positive")]
    [InlineData("--seconds NaN", "--seconds must be a positive")]
    [InlineData("--frames 10 --seconds 2", "not both")]
    [InlineData("--level -1", "--level counts from 0")]
    [InlineData("--level 1 --vehicle 10", "--vehicle must be a slot from 0 to 9")]
    [InlineData("--vehicle 2", "--vehicle goes with --level")]
    [InlineData("--standalone", "--standalone goes with --level")]
    [InlineData("--until-result --seconds 5", "--until-result goes with --level")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --no-frame-cap", "--no-frame-cap needs a window")]
    [InlineData("--print-prefs --headless", "--print-prefs runs on its own")]
    [InlineData("--print-prefs --level 2", "--print-prefs runs on its own")]
    [InlineData("--link notaurl", "--link needs an absolute http or https address")]
    [InlineData("--link file:///etc/passwd", "--link needs an absolute http or https address")]
    [InlineData("--script /no/such/file.txt", "--script file not found")]
    [InlineData("--frames", "--frames")]
    [InlineData("-headless", "unknown option -headless: options start with two dashes (--headless)")]
    [InlineData("--headless -frames 3", "options start with two dashes (--frames)")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    public void BadArgumentsGiveOneClearLine(string line, string expected)
    {
        // A bad line gives no options at all, so a caller cannot start on half-read ones.
        var parse = LaunchCommandLine.Parse(Split(line));
        Assert.Null(parse.Options);
        Assert.NotNull(parse.Error);
        Assert.Contains(expected, parse.Error);
        Assert.DoesNotContain('\n', parse.Error!);
    }

    /// <summary>
    /// The inputs hold real line breaks; the expected texts hold a backslash followed by a letter.
    /// A null second value means the line has one argument only.
    /// </summary>
    [Theory]
    [InlineData("--frames", "1\n2", "--frames needs a whole number, not '1\\n2'")]
    [InlineData("--link", "not a url\r\nx", "not 'not a url\\r\\nx'")]
    [InlineData("--script", "/no/such\nfile", "--script file not found: /no/such\\nfile")]
    [InlineData("stray\nword", null, "'stray\\nword'")]
    public void AValueWithALineBreakIsRepeatedEscapedSoTheErrorStaysOneLine(string first, string? second, string expected)
    {
        var parse = LaunchCommandLine.Parse(second == null ? [first] : [first, second]);
        Assert.Contains(expected, parse.Error);
        Assert.DoesNotContain('\n', parse.Error!);
        Assert.DoesNotContain('\r', parse.Error!);
    }

    [Fact]
    public void AnAtSignIsNotAResponseFile()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The content is a valid option on purpose: if the parser expanded the file, the line
            // would parse and Error would be null.
            File.WriteAllText(file, "--headless");
            var parse = LaunchCommandLine.Parse(new[] { "@" + file });
            Assert.NotNull(parse.Error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var parse = LaunchCommandLine.Parse(new[] { "--help" });
        // Asking for help is not an error; its text comes back in Output.
        Assert.Null(parse.Error);
        Assert.Contains("--print-prefs", parse.Output);
        Assert.Contains("--data-dir", parse.Output);
    }
}

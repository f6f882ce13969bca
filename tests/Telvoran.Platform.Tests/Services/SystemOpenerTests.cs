/*
 * Checks how SystemOpener hands a link to an outside program, with a small shell script standing
 * in for the system's opener. The constructor writes that script into a temporary folder of the
 * test's own. When started, it appends its arguments to args.txt and then a closing "done" line,
 * which Recorded waits for before reading them back. Tests that expect no start look for the
 * absence of args.txt or for a log message.
 */
using Telvoran.Game;

namespace Telvoran.Platform.Tests;

public sealed class SystemOpenerTests : IDisposable
{
    const string StorePage = "https://store.example/details?id=";
    readonly string _dir = Directory.CreateTempSubdirectory("opener").FullName;
    readonly string _recorder;
    readonly string _record;

    // A harmless opener that writes each argument it gets on a line of its own.
    public SystemOpenerTests()
    {
        _record = Path.Combine(_dir, "args.txt");
        _recorder = Path.Combine(_dir, "record-args");
        File.WriteAllText(_recorder, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + _record + "'; done\nprintf 'done\\n' >> '" + _record + "'\n");
        // Unix starts a script only if its execute bit is set; on Windows this call throws, hence
        // the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_recorder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    string[] Recorded()
    {
        // The opener runs on its own; wait for its last line (a bounded wait, not a timing check).
        for (int i = 0; i < 500 && !(File.Exists(_record) && File.ReadAllText(_record).EndsWith("done\n")); i++) Thread.Sleep(10);
        // Drops the "done" line. If the script never ran, the wait ends after about 5 s and this
        // read throws, which fails the test.
        return File.ReadAllLines(_record)[..^1];
    }

    [Theory]
    [InlineData("market://details?id=com.telvoran.megaramp", StorePage + "com.telvoran.megaramp")]
    [InlineData("https://example.com/a b;touch pwned $(id) `id` 'q' \"dq\"", "https://example.com/a b;touch pwned $(id) `id` 'q' \"dq\"")]
    [InlineData("http://example.com/?x=1&y=2|cat", "http://example.com/?x=1&y=2|cat")]
    public void A_link_reaches_the_opener_as_one_argument_after_its_own(string url, string passed)
    {
        // "--lead" plays an argument configured for the opener itself, so it must arrive first. A
        // link split at its spaces would show up as extra lines.
        var opener = new SystemOpener(new[] { _recorder, "--lead" }, StorePage, _ => false);
        Assert.True(opener.OpenUrl(url));
        Assert.Equal(new[] { "--lead", passed }, Recorded());
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
    }

    [Theory]
    [InlineData("market://details?id=com.x;touch pwned")]
    [InlineData("market://details?id=")]
    [InlineData("market://search?q=ramps")]
    [InlineData("file:///etc/passwd")]
    [InlineData("-h")]
    public void A_link_without_a_web_page_starts_nothing(string url)
    {
        using var log = new LogCapture();
        var opener = new SystemOpener(new[] { _recorder }, StorePage, _ => false);
        Assert.False(opener.OpenUrl(url));
        // The script runs in its own process, so one started by mistake needs a moment to leave
        // its file.
        Thread.Sleep(50);
        Assert.False(File.Exists(_record));
    }

    [Fact]
    public void A_missing_opener_program_is_logged_and_the_game_goes_on()
    {
        using var log = new LogCapture();
        var opener = new SystemOpener(new[] { Path.Combine(_dir, "no-such-opener") }, StorePage, _ => false);
        Assert.False(opener.OpenUrl("https://example.com/"));
        Assert.True(log.Has("the system opener " + Path.Combine(_dir, "no-such-opener") + " could not be started"));
        Assert.False(new SystemOpener(Array.Empty<string>(), StorePage, _ => false).OpenUrl("https://example.com/"));
        Assert.True(log.Has("no system opener is set"));
    }
}

/*
 * Turns the argument list into one LaunchParse: options to run with, text to print, or an error
 * line. Parse hands the work to ParseArguments, which turns down single-dash spellings, lets
 * System.CommandLine read the rest against Root, builds a LaunchOptions record and passes it to
 * Check for ranges and combinations. The first problem ends the reading. The static option objects
 * are both the definitions added to Root and the keys used to fetch values, so a new option needs
 * a field, an entry in BuildRoot and a line in ParseArguments.
 */
using System.CommandLine;

namespace Telvoran.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, text to print, or one error line.</summary>
public sealed record LaunchParse(LaunchOptions? Options, string? Output, string? Error)
{
    /// <summary>
    /// The three factories each fill one property and leave the other two null, so a caller can
    /// tell the outcome by which one is set.
    /// </summary>
    public static LaunchParse Run(LaunchOptions options) => new(options, null, null);
    public static LaunchParse Print(string text) => new(null, text, null);
    public static LaunchParse Fail(string error) => new(null, null, error);
}

/// <summary>Reads the command line with System.CommandLine and checks how the options combine.</summary>
public static class LaunchCommandLine
{
    /// <summary>
    /// The upper bound is exclusive: Check accepts slots 0 to 9. The help text of --vehicle spells
    /// the range out, so it has to change with this number.
    /// </summary>
    public const int VehicleSlots = 10;

    static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window: fixed time step, silent audio" };
    static readonly Option<int> FramesOption = new("--frames") { CustomParser = WholeNumber, Description = "Stop after N frames", HelpName = "N" };
    static readonly Option<double> SecondsOption = new("--seconds") { CustomParser = Number, Description = "Stop after S seconds of play (unscaled)", HelpName = "S" };
    static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Save the last frame as PNG (window only)", HelpName = "PATH" };
    static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Keep user data (and the user settings file) in DIR", HelpName = "DIR" };
    static readonly Option<bool> PrintPrefsOption = new("--print-prefs") { Description = "Print the stored keys and values as JSON and exit" };
    static readonly Option<int> LevelOption = new("--level") { CustomParser = WholeNumber, Description = "Choose level N (0-based) once the menu is up", HelpName = "N" };
    static readonly Option<int> VehicleOption = new("--vehicle") { CustomParser = WholeNumber, Description = "Choose vehicle slot V (0-9) with --level", HelpName = "V" };
    static readonly Option<bool> StandaloneOption = new("--standalone") { Description = "With --level: open the level scene on its own" };
    static readonly Option<bool> AutopilotOption = new("--autopilot") { Description = "The vehicle drives itself along the course" };
    static readonly Option<bool> UntilResultOption = new("--until-result") { Description = "With --level: stop once a result screen is up" };
    static readonly Option<string?> LinkOption = new("--link") { Description = "Deliver a dynamic link (http or https) at start", HelpName = "URL" };
    static readonly Option<string?> ScriptOption = new("--script") { Description = "Timed key presses and button clicks", HelpName = "FILE" };
    static readonly Option<bool> NoFrameCapOption = new("--no-frame-cap") { Description = "Draw as fast as the machine can (for measuring)" };
    static readonly Option<int> SeedOption = new("--seed") { CustomParser = WholeNumber, Description = "Fix the random generator (a normal run seeds from entropy)", HelpName = "N" };

    /// <summary>
    /// Static initialisers run in textual order, so this has to stay below the option fields; above
    /// them, BuildRoot would add nulls.
    /// </summary>
    static readonly RootCommand Root = BuildRoot();

    /// <summary>
    /// Reads the first token in the invariant culture, so the machine's locale has no effect. "-3"
    /// parses here, as range limits are left to Check, while "1.5" and "3000000000" (past the int
    /// range) become errors. The 0 returned after AddError does not reach the options, because
    /// ParseArguments stops on errors before it fetches values.
    /// </summary>
    static int WholeNumber(System.CommandLine.Parsing.ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)) return v;
        r.AddError(OptionName(r) + " needs a whole number, not '" + LogText.OneLine(text) + "'");
        return 0;
    }

    /// <summary>
    /// Works like WholeNumber but takes fractions and exponents, so "1e1" is 10. "NaN" also parses,
    /// which is why Check tests for finite values.
    /// </summary>
    static double Number(System.CommandLine.Parsing.ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        r.AddError(OptionName(r) + " needs a number, not '" + LogText.OneLine(text) + "'");
        return 0;
    }

    /// <summary>
    /// The argument's parent is the option it belongs to, which lets one parser serve several
    /// options and still name the right one.
    /// </summary>
    static string OptionName(System.CommandLine.Parsing.ArgumentResult r)
        => r.Parent is System.CommandLine.Parsing.OptionResult o ? o.Option.Name : "the option";

    static RootCommand BuildRoot()
    {
        var root = new RootCommand("Telvoran, a stunt-driving game. With no options it plays in a window.");
        foreach (var o in new Option[]
                 {
                     HeadlessOption, FramesOption, SecondsOption, ScreenshotOption, DataDirOption, PrintPrefsOption,
                     LevelOption, VehicleOption, StandaloneOption, AutopilotOption, UntilResultOption, LinkOption, ScriptOption, SeedOption, NoFrameCapOption,
                 })
            root.Options.Add(o);
        return root;
    }

    // "@file" would otherwise be read as a response file, and "-headless" as the bundle "-h -e -a ...",
    // which shows the help; nobody launching a game means either.
    static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>
    /// Whether the arguments most likely ask for a window run, told without reading them: none of them asks for no
    /// window, for the stored keys, for help or for the version. A wrong guess costs only a window opened and
    /// closed unseen; the arguments are still read as always.
    /// </summary>
    public static bool MayOpenWindow(IReadOnlyList<string> args)
    {
        // Prefixes also catch the joined form, such as "--headless=true". An empty list reaches
        // the end and gives true.
        foreach (string arg in args)
        {
            if (arg.StartsWith("--headless", StringComparison.Ordinal) || arg.StartsWith("--print-prefs", StringComparison.Ordinal)
                || arg.StartsWith("--help", StringComparison.Ordinal) || arg.StartsWith("--version", StringComparison.Ordinal)
                || arg is "-h" or "-?" or "/h" or "/?" || arg.StartsWith('@') || arg.StartsWith('['))
                return false;
        }
        return true;
    }

    /// <summary>Reads the arguments; every error is one line, with outside values escaped so it stays one.</summary>
    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        var parse = ParseArguments(args);
        return parse.Error == null ? parse : LaunchParse.Fail(LogText.OneLine(parse.Error, int.MaxValue));
    }

    static LaunchParse ParseArguments(IReadOnlyList<string> args)
    {
        foreach (string arg in args)
        {
            // Adds a dash and looks for an option of that name: "-headless" becomes "--headless"
            // and is refused with a hint, while "-h" becomes "--h", matches nothing and goes on to
            // the library. Values are scanned as well, since the loop looks at each argument.
            if (arg.Length > 1 && arg[0] == '-' && arg[1] != '-' && Root.Options.Any(o => o.Name == "-" + arg))
                return LaunchParse.Fail("unknown option " + arg + ": options start with two dashes (-" + arg + ")");
        }
        var result = Root.Parse(args, Config);

        // --help and --version come with their own action; a plain run has none.
        if (result.Errors.Count == 0 && result.Action != null)
        {
            // Invoking the action writes into this string instead of the console, so the caller
            // decides where the text goes.
            var text = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            return LaunchParse.Print(text.ToString());
        }

        if (result.Errors.Count > 0)
            return LaunchParse.Fail(result.Errors[0].Message);

        // Switches and paths read as false or null when absent. Numbers go through Given, because
        // a plain GetValue would return 0 for a missing --level, which is also a real level.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Frames = Given(result, FramesOption),
            Seconds = Given(result, SecondsOption),
            ScreenshotPath = result.GetValue(ScreenshotOption),
            DataDir = result.GetValue(DataDirOption),
            PrintPrefs = result.GetValue(PrintPrefsOption),
            Level = Given(result, LevelOption),
            Vehicle = Given(result, VehicleOption),
            Standalone = result.GetValue(StandaloneOption),
            Autopilot = result.GetValue(AutopilotOption),
            UntilResult = result.GetValue(UntilResultOption),
            ScriptPath = result.GetValue(ScriptOption),
            NoFrameCap = result.GetValue(NoFrameCapOption),
            Seed = Given(result, SeedOption),
        };

        string? linkText = result.GetValue(LinkOption);
        if (linkText != null)
        {
            // Absolute alone is not enough: "ftp:" addresses and, on Unix, "/some/path" also parse
            // as absolute, so the scheme is tested too.
            if (!Uri.TryCreate(linkText, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
                return LaunchParse.Fail("--link needs an absolute http or https address, not '" + LogText.OneLine(linkText) + "'");
            options = options with { Link = link };
        }

        string? problem = Check(options, result);
        return problem == null ? LaunchParse.Run(options) : LaunchParse.Fail(problem);
    }

    // Value options are nullable in the record; parsing them as plain numbers keeps the library's messages readable.
    static T? Given<T>(ParseResult result, Option<T> option) where T : struct
        => result.GetResult(option) is { Implicit: false } ? result.GetValue(option) : null;

    /// <summary>How the options combine; the first problem found, or null.</summary>
    static string? Check(LaunchOptions o, ParseResult result)
    {
        // Looks at whether an option was typed, not at its value, so even "--seed 0" clashes with
        // --print-prefs. Results marked Implicit are defaults the library filled in.
        if (o.PrintPrefs)
        {
            foreach (var option in Root.Options)
            {
                if (option == PrintPrefsOption || option == DataDirOption) continue;
                if (result.GetResult(option) is { Implicit: false })
                    return "--print-prefs runs on its own (only --data-dir may go with it), not with " + option.Name;
            }
        }
        // Each pattern matches only a given value, so an absent option skips its range check.
        if (o.Frames is { } frames && frames < 1) return "--frames must be at least 1, not " + frames;
        // NaN compares false with everything, so "seconds <= 0" would let it through without the
        // IsFinite test.
        if (o.Seconds is { } seconds && (!double.IsFinite(seconds) || seconds <= 0)) return "--seconds must be a positive number of seconds, not " + seconds;
        if (o.Frames != null && o.Seconds != null) return "give --frames or --seconds, not both";
        if (o.Level is { } level && level < 0) return "--level counts from 0, not " + level;
        // Range checks come before the pairing checks, so "--vehicle 12" without --level reports
        // the slot first. The level has no top limit here; GameSetup compares it with LevelCount.
        if (o.Vehicle is { } vehicle && (vehicle < 0 || vehicle >= VehicleSlots)) return "--vehicle must be a slot from 0 to " + (VehicleSlots - 1) + ", not " + vehicle;
        if (o.Vehicle != null && o.Level == null) return "--vehicle goes with --level";
        if (o.Standalone && o.Level == null) return "--standalone goes with --level";
        if (o.UntilResult && o.Level == null) return "--until-result goes with --level";
        if (o.ScreenshotPath != null)
        {
            if (o.Headless) return "--screenshot needs a window: drop --headless";
            if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return "--screenshot needs a file path";
        }
        if (o.NoFrameCap && o.Headless) return "--no-frame-cap needs a window: drop --headless";
        if (o.DataDir != null && string.IsNullOrWhiteSpace(o.DataDir)) return "--data-dir needs a folder";
        // Exists is false for a folder too. GameSetup loads the script later and reports errors in
        // its content.
        if (o.ScriptPath != null && !File.Exists(o.ScriptPath)) return "--script file not found: " + LogText.OneLine(o.ScriptPath);
        return null;
    }
}

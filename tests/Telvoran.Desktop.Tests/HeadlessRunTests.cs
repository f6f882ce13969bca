/*
 * Checks how GameApp.Run starts, ends and reports a headless run, using tiny probe components in
 * place of the real game. OneScene wraps a probe in a one-scene setup, and each test then reads
 * the exit code, the log lines collected through GameLog, or the files in its temporary data
 * folder. Some probes talk to their test through static fields, which have to be set or cleared
 * before the run that uses them.
 */
using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-run-").FullName;
    readonly List<string> _log = new();
    readonly Action<LogLevel, string> _listener;

    public HeadlessRunTests()
    {
        _listener = (_, text) => _log.Add(text);
        GameLog.LineWritten += _listener;
    }

    public void Dispose()
    {
        GameLog.LineWritten -= _listener;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Stops scaled time from its first frame, so a run limited by scaled seconds would never reach
    /// its end.
    /// </summary>
    sealed class Freezer : Component
    {
        protected override void Start() => Time.timeScale = 0f;
    }

    sealed class QuitAtFrame : Component
    {
        /// <summary>
        /// Static because the scene creates the component itself through AddComponent, leaving the
        /// test no instance to configure; set it before the run.
        /// </summary>
        public static int Frame;
        protected override void Update() { if (Time.frameCount >= Frame) Application.Quit(); }
    }

    sealed class Saver : Component
    {
        protected override void Start()
        {
            PrefStore.SetInt("TotalCoins", 500);
            PrefStore.SetString("Sound", "true");
        }
    }

    /// <summary>
    /// The returned setup hands the context to seen before registering the scene, so a test can
    /// keep it and inspect the engine and settings once the run is over.
    /// </summary>
    static SceneSetup OneScene<T>(Action<GameContext>? seen = null) where T : Component, new() => context =>
    {
        seen?.Invoke(context);
        context.Engine.Scenes.Register(new SceneDefinition("Test", () => new GameObject("probe").AddComponent<T>()));
    };

    [Fact]
    public void SecondsCountUnscaledPlaySoAFrozenGameStillEnds()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"productName\": \"From the data folder\" }");
        GameContext? context = null;

        int code = GameApp.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, OneScene<Freezer>(c => context = c));

        Assert.Equal(ExitCodes.Ok, code);
        // One second at 60 frames a second gives exactly 60 frames, even with the time scale at 0.
        Assert.Contains("headless run ended (seconds) after 60 frames, 1 s of play", _log);
        Assert.Equal(0f, context!.Engine.Clock.TimeScale);
        Assert.Equal("From the data folder", context.Settings.ProductName);
        Assert.Equal(_dir, Application.persistentDataPath);
        string logFile = Path.Combine(_dir, "logs", "telvoran.log");
        Assert.Contains("headless run ended (seconds)", File.ReadAllText(logFile));
    }

    [Fact]
    public void QuitEndsTheRunAndAFrameBudgetHolds()
    {
        QuitAtFrame.Frame = 10;
        Assert.Equal(ExitCodes.Ok, GameApp.Run(new[] { "--headless", "--data-dir", _dir }, OneScene<QuitAtFrame>()));
        Assert.Contains(_log, l => l.StartsWith("headless run ended (quit) after 10 frames"));

        // Frame 1000 lies far beyond the budget of 25, so only the budget can end this run.
        QuitAtFrame.Frame = 1000;
        Assert.Equal(ExitCodes.Ok, GameApp.Run(new[] { "--headless", "--frames", "25", "--data-dir", _dir }, OneScene<QuitAtFrame>()));
        Assert.Contains(_log, l => l.StartsWith("headless run ended (frames) after 25 frames"));
    }

    sealed class Draws : Component
    {
        /// <summary>
        /// Gathers one draw per run across runs: indexes 0 and 1 are the unseeded runs, index 2 the
        /// replay.
        /// </summary>
        public static readonly List<int> Seen = new();
        protected override void Start() => Seen.Add(GameRandom.Range(0, int.MaxValue));
    }

    [Fact]
    public void EachRunSeedsItsOwnGeneratorAndLogsTheSeedWhichReplaysTheRun()
    {
        // Clears the log first, so the caller's Assert.Single sees this run's seed line alone.
        string[] Run(params string[] extra)
        {
            _log.Clear();
            Assert.Equal(ExitCodes.Ok, GameApp.Run(new[] { "--headless", "--frames", "2", "--data-dir", _dir }.Concat(extra).ToArray(), OneScene<Draws>()));
            return _log.Where(l => l.StartsWith("random seed ")).ToArray();
        }
        Draws.Seen.Clear();
        var first = Assert.Single(Run());
        var second = Assert.Single(Run());
        Assert.NotEqual(first, second);
        Assert.NotEqual(Draws.Seen[0], Draws.Seen[1]);

        // An unseeded run's line must end with the bare number, since the rest of it is parsed as
        // an int; only a seed given by argument carries the "(from --seed)" suffix.
        int seed = int.Parse(first["random seed ".Length..]);
        Assert.Equal("random seed " + seed + " (from --seed)", Assert.Single(Run("--seed", seed.ToString())));
        Assert.Equal(Draws.Seen[0], Draws.Seen[2]);
    }

    [Fact]
    public void TheWiringsEndConditionEndsTheRun()
    {
        SceneSetup setup = context =>
        {
            context.Engine.Scenes.Register(new SceneDefinition("Test", () => { }));
            // Frame 40 comes well before the 100 s budget runs out, so the logged reason can only
            // be the end condition.
            context.EndWhen = () => context.Engine.Clock.FrameCount >= 40;
        };
        Assert.Equal(ExitCodes.Ok, GameApp.Run(new[] { "--headless", "--seconds", "100", "--data-dir", _dir }, setup));
        Assert.Contains(_log, l => l.StartsWith("headless run ended (end condition)"));
    }

    [Fact]
    public void WhatARunStoresIsPrintedAsJsonOnItsOwn()
    {
        Assert.Equal(ExitCodes.Ok, GameApp.Run(new[] { "--headless", "--frames", "2", "--data-dir", _dir }, OneScene<Saver>()));

        var stdout = new StringWriter();
        var original = Console.Out;
        // Console.Out is shared by the whole process, so the finally block puts the original back
        // even if the run throws.
        Console.SetOut(stdout);
        bool started = false;
        int code;
        try { code = GameApp.Run(new[] { "--print-prefs", "--data-dir", _dir }, _ => started = true); }
        finally { Console.SetOut(original); }

        Assert.Equal(ExitCodes.Ok, code);
        // Printing preferences must return without calling the scene setup, so no game is started.
        Assert.False(started);
        // Parsing the entire captured output is the check that nothing else was printed: a log
        // line before or after the object would make Parse throw.
        using var json = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        Assert.Equal(500, json.RootElement.GetProperty("TotalCoins").GetInt32());
        Assert.Equal("true", json.RootElement.GetProperty("Sound").GetString());
    }

    [Fact]
    public void FaultsGiveANonZeroExit()
    {
        Assert.Equal(ExitCodes.Fault, GameApp.Run(new[] { "--headless", "--frames", "1", "--data-dir", _dir }, _ => { }));
        Assert.Contains("no scene to start: the build list is empty", _log);

        // A plain file stands where the data folder should be, so the folder cannot be created and
        // the run ends as a fault.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        Assert.Equal(ExitCodes.Fault, GameApp.Run(new[] { "--headless", "--frames", "1", "--data-dir", file }, OneScene<Freezer>()));

        Assert.Equal(ExitCodes.BadArguments, GameApp.Run(new[] { "--frames", "0" }, OneScene<Freezer>()));
    }
}

using Telvoran.Desktop.Backend;
using Telvoran.Desktop.Hosting;
using Telvoran.Desktop.Settings;
using Telvoran.Game;
using Telvoran.Platform;

namespace Telvoran.Desktop.Wiring;

/// <summary>
/// Wires the game into the host: statics reset, the sound cache, the build list, and what the command
/// line asks for (a level entered from the menu or on its own, the autopilot, stopping at the result,
/// a script).
/// </summary>
public static class GameSetup
{
    /// <summary>Window frames shown before the house video may start decoding.</summary>
    const int VideoHeldFrames = 3;

    /// <summary>
    /// The simulated advert networks: installed for the run, their objects made in the start-up scene, the
    /// game standing still while an advert is up, the advert layer drawn over the window. Headless, a
    /// player who watches every advert is simulated: each closes as soon as it may (rewarded videos once
    /// they have run their length).
    /// </summary>
    static void WireAdverts(GameContext context)
    {
        var settings = context.Settings;
        var ads = new AdSimulation(context.Engine, AdNetworkSettings.FromJson(settings.AdNetworks.ToElement()));
        ads.Install();
        var values = new AdStartupValues { IronSourceAppKey = settings.IronSourceAppKey, VireoGameId = settings.VireoGameId };
        StartupScene.Building += () => AdStartup.CreateObjects(values);
        bool headless = context.Options.Headless;
        context.RunFrame = delta =>
        {
            ads.Frame(delta);
            var overlay = ads.Overlay;
            if (headless && overlay.IsShowing && (overlay.Completed || (overlay.Kind == AdKind.Interstitial && overlay.CanClose)))
                overlay.Close();
        };
        if (!headless) context.Overlay = new AdLayer(ads);
    }

    /// <summary>
    /// The online services, from the settings' "firebase" section: installed for the run, their objects made
    /// in the start-up scene after the advert objects (whose networks they start), a link from the command line
    /// delivered as a received dynamic link, and the log console drawn over the window.
    /// </summary>
    static DesktopServices WireServices(GameContext context)
    {
        var settings = context.Settings;
        var services = DesktopServices.Install(context.Engine, FirebaseSettings.FromJson(settings.Firebase),
            Path.GetDirectoryName(SettingsLoader.ShippedFile)!, context.Folders.DataDir);
        StartupScene.Building += () => ServicesStartup.CreateObjects(settings.TesterWord);
        if (context.Options.Link is Uri link) services.Links.Deliver(link.OriginalString);
        context.AfterRun += services.Dispose;
        if (!context.Options.Headless)
        {
            var console = new LogConsoleOverlay();
            context.Overlay = context.Overlay == null ? console : new OverlayStack(context.Overlay, console);
            services.Videos.HoldStarts();
        }
        return services;
    }

    /// <summary>Links leave through the configured system opener; shares go to the window's clipboard (none headless).</summary>
    static void WireOutsideApps(GameContext context)
    {
        var settings = context.Settings;
        Func<string, bool> clipboard = context.Options.Headless ? _ => false : WindowClipboard.Copy;
        OutsideApps.Use(new SystemOpener([settings.UrlOpener], settings.StorePageUrl, clipboard));
        SocialLinks.Use(settings.Social);
        Application.productName = settings.ProductName;
    }

    public static void Setup(GameContext context)
    {
        GameStatics.ResetAll();
        SoundLibrary.UseCache(Path.Combine(context.Folders.DataDir, "sounds"));
        var engine = context.Engine;
        var options = context.Options;
        GameScenes.Register(engine);
        WireAdverts(context);
        var services = WireServices(context);
        WireOutsideApps(context);

        LevelScene.Autopilot = options.Autopilot;
        var poseLog = Environment.GetEnvironmentVariable("TELVORAN_POSE_LOG");
        LevelScene.PoseLog = poseLog is "1" or "motion";
        PoseLogger.Motion = poseLog == "motion";
        if (options.Level is int level)
        {
            if (level < 0 || level >= LevelLoader.LevelCount)
            {
                context.StartError = "there is no level " + level + " (levels are 0 to " + (LevelLoader.LevelCount - 1) + ")";
                context.StartErrorCode = ExitCodes.BadArguments;
                return;
            }
            var check = LevelCatalog.Load(level);
            if (check.Error != null)
            {
                context.StartError = "level " + level + " cannot start: " + check.Error;
                return;
            }
            int vehicle = options.Vehicle ?? 0;
            if (options.Standalone)
            {
                // The scene's own testing level: its opponent manager selects it and downloads its tracks.
                LevelScene.TestingSelectedLevel = level;
                UIManager.CurrentSelectedWeapon = vehicle;
                context.FirstScene = GameScenes.LevelIndex;
            }
            else LaunchDirector.Install(level, vehicle);
        }
        if (options.UntilResult)
        {
            context.EndWhen = () => LevelResult.Current != null;
            context.AfterRun += () =>
            {
                var result = LevelResult.Current ?? "none";
                GameLog.Info("level result: " + result);
            };
        }
        ScriptRunner? runner = null;
        if (options.ScriptPath != null)
        {
            var script = ScriptRunner.Load(options.ScriptPath);
            if (script.Error != null)
            {
                context.StartError = script.Error;
                return;
            }
            runner = script.Runner;
        }
        bool menuReported = false;
        int framesShown = 0;
        context.BeforeFrame = seconds =>
        {
            // The house video's decoder waits out the window's first frames (see HoldStarts); the frame shows
            // its still picture meanwhile, as it does whenever the video is not ready yet.
            if (framesShown++ == VideoHeldFrames) services.Videos.ReleaseStarts();
            // The frame before this one showed the menu for the first time: how long a cold start takes.
            if (!menuReported && UIManager.mee.Exists() && UIManager.mee.IsInitialized)
            {
                menuReported = true;
                var uptime = ProcessUptime.Now();
                GameLog.Info("main menu shown " + (long)uptime.TotalMilliseconds + " ms after the process started");
            }
            SaveProblemNotice.Update();
            runner?.Advance(engine, seconds);
        };
    }
}

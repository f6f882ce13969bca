using Telvoran.Desktop.Hosting;
using Telvoran.Game;

namespace Telvoran.Desktop.Game;

/// <summary>
/// Wires the game into the host: statics reset, the sound cache, the build list, and what the command
/// line asks for (a level entered from the menu or on its own, the autopilot, stopping at the result,
/// a script).
/// </summary>
public static class GameSetup
{
    public static void Setup(GameContext context)
    {
        GameStatics.ResetAll();
        SoundLibrary.UseCache(Path.Combine(context.Folders.DataDir, "sounds"));
        var engine = context.Engine;
        var options = context.Options;
        GameScenes.Register(engine);

        LevelScene.Autopilot = options.Autopilot;
        if (options.Level is int level)
        {
            if (level < 0 || level >= LevelLoader.LevelCount)
            {
                context.StartError = "there is no level " + level + " (levels are 0 to " + (LevelLoader.LevelCount - 1) + ")";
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
                UIManager.CurrentSelectedLevel = level;
                UIManager.CurrentSelectedWeapon = vehicle;
                context.FirstScene = GameScenes.LevelIndex;
            }
            else LaunchDirector.Install(level, vehicle);
        }
        if (options.UntilResult)
        {
            context.EndWhen = () => LevelResult.Current != null;
            context.AfterRun = () =>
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
        context.BeforeFrame = seconds =>
        {
            // The frame before this one showed the menu for the first time: how long a cold start takes.
            if (!menuReported && UIManager.mee.Exists() && UIManager.mee!.IsInitialized)
            {
                menuReported = true;
                var uptime = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                GameLog.Info("main menu shown " + (long)uptime.TotalMilliseconds + " ms after the process started");
            }
            runner?.Advance(engine, seconds);
        };
    }
}

/// <summary>
/// The testing entry of the command line: once the menu is up, close an open welcome gift without claiming
/// it, choose the level and the vehicle and press Select, as a player would (locks are not applied).
/// </summary>
public sealed class LaunchDirector : Component
{
    int _level, _vehicle;
    bool _done;

    public static void Install(int level, int vehicle)
    {
        StartupScene.Building += () =>
        {
            var go = new GameObject("LaunchDirector");
            var d = go.AddComponent<LaunchDirector>();
            d._level = level;
            d._vehicle = vehicle;
            go.AddComponent<KeepAcrossScenes>();
        };
    }

    protected override void Update()
    {
        if (_done) return;
        var ui = UIManager.mee;
        if (!ui.Exists() || !ui!.gameObject.activeInHierarchy || !ui.IsInitialized) return;
        _done = true;
        GameLog.Info("launch: level " + _level + " with vehicle " + _vehicle);
        ui.OnLevelSelection_Click(_level);
        if (_vehicle >= 0 && _vehicle < UIManager.SlotNames.Length) ui.OnWeaponClick(UIManager.SlotNames[_vehicle]);
        else UIManager.CurrentSelectedWeapon = _vehicle;
        ui.OnButtonClick("Select");
        Destroy(gameObject);
    }
}

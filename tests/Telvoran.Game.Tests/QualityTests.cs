/*
 * Drives the game without a window to check how a stored graphics preset, the QualityNew key in
 * PrefStore, turns into engine settings. In the first class the tests fake the device's memory,
 * write the preset, open the menu through GameFixture, load a level and compare engine level,
 * frame cap and physics step; the pause drop-down and the settings page are driven by clicks. The
 * second class skips the menu and wires the meter and the warning by hand in a Rig, whose host
 * runs at a fixed frame time. Device memory, preset, clock and watch flag are static, so a test
 * must set them before the code that reads them runs.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The graphics presets: the quality-aware level load, the level start, the drop-down, the settings page.</summary>
public class QualityTests
{
    /// <summary>
    /// Writes static values that outlive the creation of a GameFixture: a test sets them once
    /// before building the menu and still meets the same device in a second fixture.
    /// </summary>
    static void Device(int graphicsMB, int systemMB)
    {
        SystemInfo.graphicsMemorySize = graphicsMB;
        SystemInfo.systemMemorySize = systemMB;
    }

    /// <summary>
    /// The store is switched to memory and filled before the fixture exists, which is why keepStore
    /// is passed. With null the key stays absent, as on a device where no preset was ever picked.
    /// </summary>
    static GameFixture MenuWithStored(int? stored)
    {
        PrefStore.UseMemory();
        if (stored is int q) PrefStore.SetInt("QualityNew", q);
        return new GameFixture(keepStore: true).OpenMenu();
    }

    /// <summary>Runs the menu's level load and lets the level scene start.</summary>
    static void LoadLevel(GameFixture f)
    {
        f.Menu.delayLoadGame();
        WaitForLevel(f);
    }

    /// <summary>
    /// Waits for the scene name and for the level's quality checker, since the scene name alone
    /// would not show that the checker is there to be read. One more frame then passes before the
    /// caller looks at the settings.
    /// </summary>
    static void WaitForLevel(GameFixture f)
    {
        f.WaitFor(() => f.Scene == "Telvorans" && inGameQualityChecker.mee.Exists(), 30);
        f.Host.Step();
    }

    /// <summary>
    /// Two stages are compared. Stored 4 with 512 MB of graphics memory: the load sets engine level
    /// 2 and stores 2, and the level start then reads that 2, giving preset 2, a cap of 50 and a
    /// step of 0.03. Low is the preset whose engine level differs between the stages, 1 after the
    /// load and 0 in the level. The row with 7 keeps the values that were in force before it.
    /// </summary>
    [Theory]
    // stored, graphics MB, system MB -> engine level after the load, then in the level: stored, engine level, preset, frame cap, physics step
    [InlineData(0, 2048, 8000, 1, 0, 1, 0, 30, 0.04f)]     // a fresh install: low
    [InlineData(1, 2048, 8000, 1, 0, 1, 0, 30, 0.04f)]     // odd values read as the preset below
    [InlineData(0, 512, 500, 1, 0, 1, 0, 30, 0.04f)]       // low stays low on a weak device
    [InlineData(2, 2048, 8000, 2, 2, 2, 2, 50, 0.03f)]
    [InlineData(4, 2048, 8000, 4, 4, 4, 4, 60, 0.02f)]
    [InlineData(5, 2048, 8000, 4, 4, 4, 4, 60, 0.02f)]
    [InlineData(4, 512, 8000, 2, 2, 2, 2, 50, 0.03f)]      // weak graphics memory holds a stored high at medium
    [InlineData(4, 560, 8000, 2, 2, 2, 2, 50, 0.03f)]      // "at most 560 MB"
    [InlineData(4, 561, 1000, 4, 4, 4, 4, 60, 0.02f)]
    [InlineData(4, 2048, 999, 2, 2, 2, 2, 50, 0.03f)]      // "below 1000 MB" of system memory
    [InlineData(7, 2048, 8000, 1, 7, 1, 4, 60, 0.02f)]     // not a preset: nothing changes, in the loader nor in the level
    public void The_level_load_and_the_level_start_apply_the_stored_preset(
        int stored, int graphicsMB, int systemMB, int loadLevel, int storedAfter, int levelLevel, int preset, int cap, float step)
    {
        Device(graphicsMB, systemMB);
        var f = MenuWithStored(stored);
        // The load's effects are asserted before any frame runs, so the level start cannot yet
        // have changed the engine level or the store.
        f.Menu.delayLoadGame();
        Assert.Equal(loadLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(loadLevel == 2 ? 2 : stored, PrefStore.GetInt("QualityNew")); // the load stores only its medium
        Assert.Contains("changeQualitySettingsInGame tempQuality=" + stored, f.Log);
        Assert.Contains("Quality Setting Before Loading Game", f.Log);

        WaitForLevel(f);
        Assert.Equal(levelLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(preset, inGameQualityChecker.currentQuality);
        Assert.Equal(cap, Application.targetFrameRate);
        Assert.Equal(step, Time.fixedDeltaTime, 4);
        // The level start writes the preset back in its normal form: a stored 1 becomes 0 and a
        // stored 5 becomes 4, although the load had left both as they were. The 7 is reported in
        // the log and stays stored.
        Assert.Equal(storedAfter, PrefStore.GetInt("QualityNew"));
        if (stored == 7) Assert.Contains(f.Log, l => l.Contains("QualityNew=7 is not a preset"));
    }

    [Fact]
    public void A_weak_device_gets_the_medium_toast_only_the_first_time()
    {
        Device(512, 8000);
        var f = MenuWithStored(4);
        f.InstallAdvertManager();
        f.Menu.delayLoadGame();
        Assert.Equal("MED Quality Selected..!", ToastOverlay.CurrentText);
        // This stored mark is what tells the next load that the toast was already given, so it has
        // to survive into the second fixture below.
        Assert.Equal(11, PrefStore.GetInt("jarwarninggiven"));
        Assert.Contains("MediamQ before Level..!", f.Log);

        var again = new GameFixture(keepStore: true).OpenMenu();
        again.InstallAdvertManager();
        // The first load lowered the stored preset to 2, so high is stored again; otherwise the
        // second load would have nothing to lower and the missing toast would prove nothing.
        PrefStore.SetInt("QualityNew", 4);
        again.Menu.delayLoadGame();
        Assert.Equal(2, PrefStore.GetInt("QualityNew"));
        Assert.Equal("", ToastOverlay.CurrentText);
    }

    [Fact]
    public void The_welcome_gift_load_waits_half_a_second()
    {
        Device(2048, 8000);
        var f = MenuWithStored(4);
        f.Menu.delayLoadGameWithNewCar();
        // 0.45 s stops just short of the half second, so the missing log line shows that the load
        // has not begun. The same line after the wait shows that it did run.
        f.Host.Run(0.45);
        Assert.DoesNotContain("Quality Setting Before Loading Game", f.Log);
        WaitForLevel(f);
        Assert.Contains("Quality Setting Before Loading Game", f.Log);
        Assert.Equal(4, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_level_load_starts_the_opponents_track_download()
    {
        Device(2048, 8000);
        var f = MenuWithStored(0);
        var layer = MemoryRequests.Install(f.Engine);
        // Serves one track for each of the two opponents of level 3, under the names the download
        // is expected to ask for. The first argument differs, 301 and 302, so the two tracks are
        // not alike.
        for (int c = 1; c <= 2; c++) layer.Files["content:tracks/aicardata3c" + c + ".xml"] = Tracks.Straight(300 + c, new Vector3(4, 40, 0));
        f.InstallAdvertManager(); // without one the level counts as started on its own and downloads for itself
        // The service object is created in the menu scene and must outlive the change to the
        // level, or the download would lose its owner halfway.
        GameObject.DontDestroyOnLoad(new GameObject("Services").AddComponent<Firebase_Manager_qx>().gameObject);
        UIManager.CurrentSelectedLevel = 3;
        LoadLevel(f);
        f.WaitFor(() => AiCars_Manager_qx.mee.Exists() && AiCars_Manager_qx.mee!.AiCar2AreReady, 30);
        // Comparing the whole list checks the order and also that neither track was asked for a
        // second time once the level had started.
        Assert.Equal(new[] { "content:tracks/aicardata3c1.xml", "content:tracks/aicardata3c2.xml" }, layer.Asked);
        Assert.Contains("SelectedLevelTemp=3  playerprefs : 0", f.Log);
    }

    [Theory]
    // drop-down index -> engine level, preset, frame cap, physics step, the shadows the picture gets
    [InlineData(0, 0, 0, 30, 0.04f, LightShadows.None)]
    [InlineData(1, 2, 2, 50, 0.03f, LightShadows.Hard)]
    [InlineData(2, 4, 4, 60, 0.02f, LightShadows.Soft)]
    public void The_pause_page_drop_down_switches_the_preset_in_a_running_level(int index, int level, int preset, int cap, float step, LightShadows drawn)
    {
        Device(2048, 8000);
        var f = MenuWithStored(index == 0 ? 4 : 0); // start elsewhere so every pick is a change
        LoadLevel(f);
        f.Click("OnPauseButton");
        // The drop-down is read after the pause click because it sits on the pause page and has to
        // be active to take a pick.
        var dropdown = inGameQualityChecker.mee!.QualityDropDown!;
        Assert.True(dropdown.isActiveAndEnabled);
        // Setting the value raises the change event just as a player's pick does. No frame runs
        // before the checks, so the handler must apply the preset at once. Index 1 stands for
        // preset 2 and index 2 for preset 4.
        dropdown.value = index;

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(preset, inGameQualityChecker.currentQuality);
        Assert.Equal(preset, PrefStore.GetInt("QualityNew"));
        Assert.Equal(cap, Application.targetFrameRate);
        Assert.Equal(step, Time.fixedDeltaTime, 4);
        // The draw list shows what a renderer would be given, so these checks catch a preset that
        // is stored correctly but never reaches the light, the fog or the draw distance.
        var picture = SceneDrawList.Collect(f.Engine);
        Assert.Equal(drawn, picture.Light.Shadows);
        Assert.Equal(preset == 4 ? LightShadowResolution.Medium : LightShadowResolution.Low, picture.Light.ShadowResolution);
        // Low and high must draw without fog; for medium the fog is left unchecked.
        if (preset != 2) Assert.False(picture.Fog.Enabled);
        Assert.Equal(QualitySettings.current.DrawDistance, picture.Quality.DrawDistance);
    }

    [Fact]
    public void The_settings_page_stores_a_preset_and_sets_the_engine_as_the_level_load_would()
    {
        Device(2048, 8000);
        var f = MenuWithStored(null);
        f.Click("Options");
        f.Click("SetQualityPreset 4");
        Assert.Equal(4, PrefStore.GetInt("QualityNew"));
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        // The buttons are indexed by position and not by preset, so preset 4 is the third button,
        // index 2.
        Assert.Equal(UiKit.Good, f.Menu.QualityButtons[2].GetComponent<Image>()!.color);

        // The menu's own Select skips the level load; the level start still honours the stored high.
        f.Click("CloseSettings");
        f.Menu.Select();
        WaitForLevel(f);
        Assert.Equal(4, inGameQualityChecker.currentQuality);
        Assert.Equal(4, QualitySettings.GetQualityLevel());

        Device(512, 8000);
        var weak = new GameFixture(keepStore: true).OpenMenu();
        weak.Click("Options");
        weak.Click("SetQualityPreset 4");
        Assert.Equal(2, PrefStore.GetInt("QualityNew")); // as the load would: a weak device is held at medium
        // Low is not raised on a weak device. The engine level is 1, as after a level load, and
        // not the 0 that a running level uses for the same preset.
        weak.Click("SetQualityPreset 0");
        Assert.Equal(0, PrefStore.GetInt("QualityNew"));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_keyboard_driver_finishes_the_first_levels_at_the_low_preset(int level)
    {
        PrefStore.UseMemory();
        PrefStore.SetInt("QualityNew", 0);
        var f = new GameFixture(keepStore: true).OpenLevel(level);
        // The preset as the level start applies it, and frames as long as its cap makes them in a window.
        Assert.Equal(0.04f, Time.fixedDeltaTime, 4);
        Assert.Equal(30, Application.targetFrameRate);
        // At a cap of 30 a frame lasts about 0.033 s, shorter than the physics step of 0.04 s. The
        // driver therefore has to cope with coarse steering as well as coarse physics.
        f.Host.FrameTime = 1f / Application.targetFrameRate;
        var left = KeyboardDriverRun.Drive(f.Engine, f.Host);
        // More than one second must remain, so a finish at the last moment fails too. Level is
        // zero-based, hence the + 1 in the message; a null result there means that neither end of
        // the run was reached.
        Assert.True(left > 1, $"level {level + 1} was not finished at low: {LevelResult.Current ?? "time ran out"} ({left} s left)");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void The_frame_rate_watch_switches_on_a_few_seconds_into_a_level_above_low(int stored, bool watching)
    {
        Device(2048, 8000);
        var f = MenuWithStored(stored);
        LoadLevel(f);
        // Stops half a second before the delay ends, where the flag must still be off for every
        // preset, then runs one second to land half a second after it. Low stays off on both
        // sides.
        f.Host.Run(M_GameManager.QualityWatchDelay - 0.5);
        Assert.False(HUDFPS.startCheckingQualityNow);
        f.Host.Run(1);
        Assert.Equal(watching, HUDFPS.startCheckingQualityNow);
    }
}

/// <summary>The frame-rate meter and the warning, on a small scene run at a chosen frame rate.</summary>
public class FrameRateWatchTests
{
    /// <summary>
    /// Holds one meter and one checker wired to each other, with the parts a level scene would
    /// supply: border, sun and drop-down. The constructor resets the statics first, so nothing from
    /// an earlier test leaks into the new engine, and stores the preset before the checker is
    /// created.
    /// </summary>
    sealed class Rig
    {
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        public readonly HUDFPS Meter;
        public readonly inGameQualityChecker Checker;
        public readonly List<string> Log = new();

        public Rig(int stored, float fps)
        {
            GameStatics.ResetAll();
            PrefStore.UseMemory();
            Engine = new GameEngine();
            // The frame time is the inverse of the wanted rate, so 15 frames per second gives
            // steps of about 0.067 s, which the meter then measures as its own reading.
            Host = new HeadlessHost(Engine, 1f / fps);
            GameLog.EchoToConsole = false;
            GameLog.LineWritten += (_, line) => Log.Add(line);
            PrefStore.SetInt("QualityNew", stored);

            var canvas = new GameObject("HUD");
            canvas.AddComponent<Canvas>();
            var obj = new GameObject("inGameQualityChecker");
            Checker = obj.AddComponent<inGameQualityChecker>();
            Checker.WarningBorder = new GameObject("WarningBorder", canvas.transform);
            Checker.WarningBorder.SetActive(false);
            Checker.directionalLight = new GameObject("Sun").AddComponent<Light>();
            var drop = new GameObject("QualityDropDown", canvas.transform);
            drop.AddComponent<UIRect>();
            Checker.QualityDropDown = drop.AddComponent<Dropdown>();
            Checker.QualityDropDown.AddOptions(QualityHud.PresetNames);
            Checker.QualityDropDown.onValueChanged.AddListener(_ => Checker.OnChangeDropDownMenu());
            Meter = new GameObject("HUDFPS").AddComponent<HUDFPS>();
            Meter.changeQualtiyWarning = Checker;
            Host.Step();
            // Set by hand after the components have had their first frame, in place of the delay a
            // real level waits before watching.
            HUDFPS.startCheckingQualityNow = true;
        }

        /// <summary>
        /// Counts log lines because the toast overlay shows just its current text and could not
        /// tell one warning from two.
        /// </summary>
        public int Warnings => Log.Count(l => l == "Toast: FPS running Low..!, Reduce Quality");
    }

    /// <summary>
    /// The limit depends on the preset, so 22 frames per second is fast enough for medium, whose
    /// limit is 20, and too slow for high, whose limit is 25.
    /// </summary>
    [Theory]
    // stored preset, frames per second -> warned
    [InlineData(2, 15, true)]
    [InlineData(2, 22, false)]     // medium is warned below 20
    [InlineData(4, 22, true)]      // high below 25
    [InlineData(4, 40, false)]
    [InlineData(0, 5, false)]      // low is never watched
    public void Three_slow_samples_above_low_warn_once(int stored, float fps, bool warned)
    {
        var rig = new Rig(stored, fps);
        rig.Host.Run(6);
        Assert.Equal(fps, rig.Meter.fps, 0);
        Assert.Equal(warned ? 1 : 0, rig.Warnings);
        if (!warned) return;
        Assert.Equal("FPS running Low..!, Reduce Quality", ToastOverlay.CurrentText);

        // The border blinks, hides after 3 s, and the watch comes back; the counter is past 3, so no second warning.
        rig.Host.Run(20);
        Assert.False(rig.Checker.WarningBorder!.activeSelf);
        Assert.True(HUDFPS.startCheckingQualityNow);
        Assert.Contains("Start Again...!", rig.Log);
        Assert.True(rig.Meter.warningCounter > 3);
        Assert.Equal(1, rig.Warnings);
    }

    [Fact]
    public void The_border_blinks_while_the_warning_is_up()
    {
        var rig = new Rig(2, 15);
        rig.Host.RunUntil(() => rig.Warnings == 1, 15 * 10);
        var seen = new HashSet<bool>();
        // Thirty frames at 15 per second last 2 s, less than the 3 s the border stays up. An
        // inactive border seen here is therefore a blink and not the final hiding, and two entries
        // in the set mean that both states occurred.
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            seen.Add(rig.Checker.WarningBorder!.activeSelf);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Low_chosen_while_the_border_blinks_leaves_the_watch_off()
    {
        var rig = new Rig(2, 15);
        rig.Host.RunUntil(() => rig.Warnings == 1, 15 * 10);
        rig.Checker.QualityDropDown!.value = 0;
        Assert.Equal(0, PrefStore.GetInt("QualityNew"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // Four seconds outlast the 3 s of the border, so the moment at which the watch would
        // normally come back has passed when the flag is checked.
        rig.Host.Run(4);
        Assert.False(rig.Checker.WarningBorder!.activeSelf);
        Assert.False(HUDFPS.startCheckingQualityNow);
        Assert.DoesNotContain("Start Again...!", rig.Log);
    }

    [Fact]
    public void A_paused_game_is_not_measured()
    {
        var rig = new Rig(2, 15);
        rig.Host.Run(0.6);
        Time.timeScale = 0;
        // With the time scale at 0 the host still runs frames. At 15 per second, under medium's
        // limit of 20, measuring them for this long would have raised the warning.
        rig.Host.Run(20);
        Assert.Equal(15, rig.Meter.fps, 0);   // the last real measure, never 0 nor infinite
        Assert.Equal(0, rig.Meter.warningCounter);
        Assert.Equal(0, rig.Warnings);
        Assert.True(HUDFPS.startCheckingQualityNow);
    }
}

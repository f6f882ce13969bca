/*
 * Plays one level through the scenes that GameScenes registers: time runs out, a rewarded video
 * buys a continuation, and the L key completes the level. The test sets up the engine and
 * simulation itself, because AdGameFixture registers scenes of its own whose menu and level are
 * empty by default. Static state is reset before and after, and the finally block does so even
 * when an assertion fails.
 */
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

/// <summary>The whole game from its start-up scene with the advert objects in it and the simulated networks behind them.</summary>
public class AdLevelRunTests
{
    [Fact]
    public void A_level_that_runs_out_of_time_continues_for_a_rewarded_video_and_is_then_finished()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        // Marks the welcome gift as already given, so its page does not open at the start.
        PrefStore.SetString("IsGotWelcomeGift", "true");
        GameLog.EchoToConsole = false;
        var engine = new GameEngine();
        var ads = new AdSimulation(engine);
        ads.Install();
        GameScenes.Register(engine);
        void AddAdverts() => AdStartup.CreateObjects(new AdStartupValues { IronSourceAppKey = "85460dcd", VireoGameId = "1234567" });
        StartupScene.Building += AddAdverts;
        try
        {
            engine.Scenes.Load(GameScenes.StartupIndex);
            // The scene loads at the end of this frame, and only then does AdController.instance
            // exist.
            ads.Frame(1f / 60f);
            // The online services would start the networks once the remote settings are read; no services run here.
            AdController.instance!.Start_Init();
            AdController.instance.loadAllAdsFirstTime();
            void RunUntil(Func<bool> condition, double seconds)
            {
                // The condition is tested before each frame, so stepping stops as soon as it
                // holds; 5 seconds allows at most 300 frames.
                for (int i = 0; i < seconds * 60 && !condition(); i++) ads.Frame(1f / 60f);
                Assert.True(condition(), "not reached within " + seconds + " s (scene " + SceneManager.GetActiveScene().name + ", result " + LevelResult.Current + ")");
            }

            RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu" && ads.IronSource.isRewardedVideoAvailable(), 5);
            UIManager.CurrentSelectedLevel = 0;
            SceneManager.LoadScene(LevelScene.LoadName);
            // No key is pressed, so the level ends by its own clock; 400 seconds is only the upper
            // limit.
            RunUntil(() => LevelResult.Current == "continue-or-fail", 400);

            Assert.True(engine.UI.Click("saveButton"));
            Assert.True(ads.Overlay.IsShowing);
            Assert.Equal(AdKind.RewardedVideo, ads.Overlay.Kind);
            int frames = Time.frameCount;
            // These 960 host frames would raise Time.frameCount if the game were not held while
            // the advert is up.
            for (int i = 0; i < 16 * 60; i++) ads.Frame(1f / 60f);
            Assert.Equal(frames, Time.frameCount); // the level stood still while the video played
            Assert.True(ads.Overlay.Close());
            RunUntil(() => LevelResult.Current == null, 1);
            Assert.Equal(200, MissionController.max!.missionValue);
            Assert.True(M_GameManager.max!.isGameStarted);

            // The key is held for exactly one frame and then released, so it counts as a single
            // press.
            engine.Input.SetKey(KeyCode.L, true);
            ads.Frame(1f / 60f);
            engine.Input.SetKey(KeyCode.L, false);
            RunUntil(() => LevelResult.Current == "completed", 1);
        }
        finally
        {
            StartupScene.Building -= AddAdverts;
            GameLog.EchoToConsole = true;
            GameStatics.ResetAll();
        }
    }
}

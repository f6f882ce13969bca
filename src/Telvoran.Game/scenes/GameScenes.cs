namespace Telvoran.Game;

/// <summary>The build list: every name a screen loads leads to the scene it means.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const int MenuIndex = 1;
    public const int LevelIndex = 2;

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(new SceneDefinition(StartupScene.Name, StartupScene.Build));
        engine.Scenes.Register(new SceneDefinition("MainMenu", MenuScene.Build, "Mainmenu"));
        // The level reports one name whichever name loaded it, so screens that compare it agree.
        engine.Scenes.Register(new SceneDefinition(LevelScene.Name, LevelScene.Build, LevelScene.LoadName));
        engine.Scenes.Register(new SceneDefinition(AdManager.PushSceneName, PushScene.Build));
    }
}

/// <summary>Whether a level run has reached its result (or the continue-or-fail screen).</summary>
public static class LevelResult
{
    public static string? Current
    {
        get
        {
            var gm = M_GameManager.max;
            if (!gm.Exists()) return null;
            var r = gm.LevelCompletedObj;
            if (r != null && r.isLevelCompleted) return "completed";
            if (r != null && r.isLevelFailed) return "failed";
            if (gm.preLevel != null && gm.preLevel.gameObject.activeInHierarchy) return "continue-or-fail";
            if (gm.levelErrorPage != null && gm.levelErrorPage.activeInHierarchy) return "level-unavailable";
            return null;
        }
    }
}

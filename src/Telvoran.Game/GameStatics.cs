namespace Telvoran.Game;

/// <summary>
/// Puts every static of the game back to its initial value, as at a fresh start of the app. The host
/// calls it at start; tests call it between runs so none leaks state into the next. A test finds every
/// assignable static of the game by reflection and checks that this puts it back, so a new one cannot be
/// forgotten here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameEnum.ResetStatics();
        PoliceCar_Gameconfigs.ResetStatics();
        UIManager.ResetStatics();
        M_GameManager.ResetStatics();
        M_PlayerController.ResetStatics();
        MissionController.ResetStatics();
        SoundManager.ResetStatics();
        BikeSwitch.ResetStatics();
        startEndTrigger_qx.ResetStatics();
        Firebase_Manager_qx.ResetStatics();
        AdManager.ResetStatics();
        AdController.ResetStatics();
        CallbacksController.ResetStatics();
        WelcomeGiftPage.ResetStatics();
        CoinsAddedPopUp.ResetStatics();
        RatePage.ResetStatics();
        SharePage.ResetStatics();
        SharePanel.ResetStatics();
        OutsideApps.Reset();
        ExitPopUp.ResetStatics();
        Kro_VideoAd_qx.ResetStatics();
        HUDFPS.ResetStatics();
        inGameQualityChecker.ResetStatics();
        PreLevelFail.ResetStatics();
        WebViewController.ResetStatics();
        ToastOverlay.ResetStatics();
        StartupScene.ResetStatics();
        LevelContent.ResetStatics();
        AiCars_Manager_qx.ResetStatics();
        LevelScene.ResetStatics();
        SaveProblemNotice.ResetStatics();
        Requests.Reset();
        AdNetworks.Reset();
        LevelCatalog.UseFolder(null);
        CourseSceneBuilder.ResetStatics();
        SoundLibrary.ResetStatics();
        OnlineServices.Reset();
        KroContactUS.ResetStatics();
        NotificationController.ResetStatics();
        PlayerScores.ResetStatics();
        SocialLinks.ResetStatics();
        SocialBtnsController.ResetStatics();
    }
}

namespace Telvoran.Game;

/// <summary>The menu's side of graphics quality: the quality-aware level load and the settings page's presets.</summary>
public partial class UIManager
{
    /// <summary>Graphics memory at or below this, or system memory below <see cref="WeakSystemMemoryMB"/>, makes a device weak.</summary>
    public const int WeakGraphicsMemoryMB = 560;
    public const int WeakSystemMemoryMB = 1000;

    /// <summary>Where the settings page's preset buttons show the one in force; optional.</summary>
    public Button[] QualityButtons = Array.Empty<Button>();

    /// <summary>Loads the level with the stored preset, weak devices held at medium, and starts the opponents' track download.</summary>
    public void delayLoadGame()
    {
        ApplyPresetForLoading();
        LoadingPage?.SetActive(true);
        SceneManager.LoadSceneAsync(LevelScene.Name);
        Firebase_Manager_qx.LoadAICARS_Data_ForThisLevels();
        GameLog.Info("SelectedLevelTemp=" + CurrentSelectedLevel + "  playerprefs : " + PrefStore.GetInt(GameEnum.SelectedLevel));
    }

    /// <summary>Starts the level half a second from now, as the new-vehicle offer does whatever its video's result.</summary>
    public void delayLoadGameWithNewCar() => Invoke(nameof(delayLoadGame), 0.5f);

    /// <summary>The settings page's preset buttons: store the preset and set the engine as a level load would.</summary>
    public void SetQualityPreset(int preset)
    {
        SoundManager.Play("ButtonClick");
        if (QualityPreset.Of(preset) is not int known)
        {
            GameLog.Warning("there is no quality preset " + preset);
            return;
        }
        PrefStore.SetInt(GameEnum.QualityKey, known);
        ApplyPresetForLoading();
        ShowQualityChoice();
    }

    /// <summary>Marks the settings page's button of the stored preset.</summary>
    public void ShowQualityChoice()
    {
        int index = QualityPreset.Of(QualityPreset.Stored) is int p ? p / 2 : -1;
        for (int i = 0; i < QualityButtons.Length; i++)
        {
            var image = QualityButtons[i]?.GetComponent<Image>();
            if (image != null) image.color = i == index ? UiKit.Good : UiKit.PanelLight;
        }
    }

    /// <summary>The engine's quality level (and for weak devices the medium preset) from the stored preset.</summary>
    public static void ApplyPresetForLoading()
    {
        int q = QualityPreset.Stored;
        GameLog.Info("changeQualitySettingsInGame tempQuality=" + q);
        if (q == 0 || q == 1) QualitySettings.SetQualityLevel(1);
        else if (SystemInfo.graphicsMemorySize <= WeakGraphicsMemoryMB || SystemInfo.systemMemorySize < WeakSystemMemoryMB) MediumForLoading();
        else if (q == 4 || q == 5) QualitySettings.SetQualityLevel(4);
        else if (q == 2 || q == 3) MediumForLoading();
        else GameLog.Warning("QualityNew=" + q + " is not a preset: the quality settings are left as they are");
        GameLog.Info("Quality Setting Before Loading Game");
    }

    static void MediumForLoading()
    {
        QualityPreset.ApplyTiming(QualityPreset.Medium);
        QualitySettings.SetQualityLevel(2);
        GameLog.Info("MediamQ before Level..!");
        RenderSettings.fog = false;
        inGameQualityChecker.currentQuality = QualityPreset.Medium;
        PrefStore.SetInt(GameEnum.QualityKey, QualityPreset.Medium);
        if (!AdManager.instance.Exists() || PrefStore.HasKey(JarWarningKey)) return;
        PrefStore.SetInt(JarWarningKey, 11);
        AdManager.ShowToast("MED Quality Selected..!");
    }

    const string JarWarningKey = "jarwarninggiven";
}

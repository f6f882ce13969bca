namespace Telvoran.Game;

/// <summary>
/// The in-level quality control: applies the stored preset when the level starts, serves the pause page's
/// quality drop-down, and shows the blinking border and the toast when the meter finds the game too slow.
/// </summary>
public class inGameQualityChecker : Component
{
    public static inGameQualityChecker? mee;

    /// <summary>The preset in force: 0, 2 or 4.</summary>
    public static int currentQuality = 4;

    public GameObject? WarningBorder;
    public Light? directionalLight;
    public Dropdown? QualityDropDown;

    protected override void Awake() => mee = this;

    protected override void Start()
    {
        int stored = QualityPreset.Stored;
        switch (QualityPreset.Of(stored))
        {
            case QualityPreset.Low: SettingToLowQuality(); break;
            case QualityPreset.Medium: SettingToMedwQuality(); break;
            case QualityPreset.High: SettingToHighQuality(); break;
            default: GameLog.Warning("QualityNew=" + stored + " is not a preset: the quality settings are left as they are"); break;
        }
    }

    public void SettingToLowQuality() => ApplyPreset(QualityPreset.Low, LightShadows.Hard, LightShadowResolution.Low, fogOff: true, "Done SettingToLowQuality");

    /// <summary>Leaves the fog as the level has it.</summary>
    public void SettingToMedwQuality() => ApplyPreset(QualityPreset.Medium, LightShadows.Hard, LightShadowResolution.Low, fogOff: false, "Done SettingToMedwQuality");

    public void SettingToHighQuality() => ApplyPreset(QualityPreset.High, LightShadows.Soft, LightShadowResolution.Medium, fogOff: true, "Done SettingToHighQuality");

    void ApplyPreset(int preset, LightShadows shadows, LightShadowResolution resolution, bool fogOff, string done)
    {
        QualityPreset.ApplyTiming(preset);
        if (directionalLight != null)
        {
            directionalLight.shadowResolution = resolution;
            directionalLight.shadows = shadows;
        }
        if (fogOff) RenderSettings.fog = false;
        // Set the way a player would: a change runs OnChangeDropDownMenu, which is what puts the engine on
        // the preset's quality level when the level starts on a stored medium or high.
        if (QualityDropDown != null) QualityDropDown.value = preset / 2;
        currentQuality = preset;
        PrefStore.SetInt(GameEnum.QualityKey, preset);
        GameLog.Info(done);
    }

    /// <summary>Bound to the drop-down's value change.</summary>
    public void OnChangeDropDownMenu()
    {
        if (QualityDropDown == null) return;
        switch (QualityDropDown.value)
        {
            case 0:
                QualitySettings.SetQualityLevel(0);
                SettingToLowQuality();
                break;
            case 1:
                QualitySettings.SetQualityLevel(2);
                SettingToMedwQuality();
                break;
            case 2:
                QualitySettings.SetQualityLevel(4);
                SettingToHighQuality();
                break;
        }
    }

    /// <summary>The meter's warning: the border blinks for three seconds and a toast says what to do.</summary>
    public void ShowQualityChecker()
    {
        WarningBorder?.SetActive(true);
        InvokeRepeating(nameof(blinkwarning), 0.1f, 0.1f);
        HUDFPS.startCheckingQualityNow = false;
        Invoke(nameof(delayHide), 3f);
        WebViewController.ShowToastMsg("FPS running Low..!, Reduce Quality");
    }

    public void blinkwarning()
    {
        if (WarningBorder != null) WarningBorder.SetActive(!WarningBorder.activeSelf);
    }

    public void delayHide()
    {
        WarningBorder?.SetActive(false);
        CancelInvoke(nameof(blinkwarning));
        int stored = QualityPreset.Stored;
        if (stored == 0 || stored == 1) return;
        HUDFPS.startCheckingQualityNow = true;
        GameLog.Error("Start Again...!");
    }

    internal static void ResetStatics()
    {
        mee = null;
        currentQuality = 4;
    }
}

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

    public void SettingToLowQuality()
    {
        QualityPreset.ApplyTiming(QualityPreset.Low);
        SetShadows(LightShadows.Hard, LightShadowResolution.Low);
        GameLog.Info("Done SettingToLowQuality");
        RenderSettings.fog = false;
        SetDropDown(0);
        Remember(QualityPreset.Low);
    }

    public void SettingToMedwQuality()
    {
        SetShadows(LightShadows.Hard, LightShadowResolution.Low);
        QualityPreset.ApplyTiming(QualityPreset.Medium);
        SetDropDown(1);
        Remember(QualityPreset.Medium);
        GameLog.Info("Done SettingToMedwQuality");
    }

    public void SettingToHighQuality()
    {
        RenderSettings.fog = false;
        SetShadows(LightShadows.Soft, LightShadowResolution.Medium);
        QualityPreset.ApplyTiming(QualityPreset.High);
        SetDropDown(2);
        Remember(QualityPreset.High);
        GameLog.Info("Done SettingToHighQuality");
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

    void SetShadows(LightShadows type, LightShadowResolution resolution)
    {
        if (directionalLight == null) return;
        directionalLight.shadowResolution = resolution;
        directionalLight.shadows = type;
    }

    // Setting the value the way a player would: a change runs OnChangeDropDownMenu, which is what puts the
    // engine on the preset's quality level when the level starts on a stored medium or high.
    void SetDropDown(int index)
    {
        if (QualityDropDown != null) QualityDropDown.value = index;
    }

    static void Remember(int preset)
    {
        currentQuality = preset;
        PrefStore.SetInt(GameEnum.QualityKey, preset);
    }

    internal static void ResetStatics()
    {
        mee = null;
        currentQuality = 4;
    }
}

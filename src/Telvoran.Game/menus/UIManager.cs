using System.Collections;
using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The main-menu controller: coin balance, the three panels, the level grid, the vehicle panel with its
/// purchases and coin videos, the sound toggle and the start of a level. The chosen level and vehicle
/// live in statics that the level scene reads.
/// </summary>
public partial class UIManager : Component
{
    public static UIManager? mee;

    /// <summary>Chosen level, 0-based.</summary>
    public static int CurrentSelectedLevel;

    /// <summary>Chosen vehicle slot, 0 to 9.</summary>
    public static int CurrentSelectedWeapon;

    /// <summary>The slot names, in slot order; each slot button passes its own.</summary>
    public static readonly string[] SlotNames = { "Blaster", "Carbine", "CQ16", "HMG", "QK", "AWP", "Kar", "M25", "Barrett", "AMR-2" };

    public const int OwnedMarker = 3205;

    public Text? MainmenuCoins;
    public GameObject? Panel_MainMenu;
    public GameObject? Panel_LevelSelection;
    public GameObject? Panel_GunSelection;
    public GameObject[] AllLevels = Array.Empty<GameObject>();
    public GameObject[] All_Guns = Array.Empty<GameObject>();
    public int TotalCoins;
    public Text? totalCoinstext;
    public KroVideoAdButton? KroVForLF;
    public GameObject? SettingsPage;
    public GameObject? ScoresPage;
    public GameObject? LoadingPage;
    public Text? volumeText;

    public Text? Damage;
    public Text? Range;
    public Text? MaxZoom;
    public Text? Reload;
    public float[] Damage_Value = Array.Empty<float>();
    public float[] Range_value = Array.Empty<float>();
    public float[] MaxZoom_Value = Array.Empty<float>();
    public float[] Reload_Value = Array.Empty<float>();
    public int[] Prices = Array.Empty<int>();
    public Text? priceText;
    public GameObject? Button_play;
    public GameObject? Button_buy;
    public GameObject? BuyPopUp;
    public GameObject? NotEnoughCoins;
    public GameObject? watchvideoBikeUnlock;
    public GameObject[] GunSelectedButtons = Array.Empty<GameObject>();

    /// <summary>Why each level's course cannot be played, by level; null (or no entry) when it can.</summary>
    public string?[] LevelProblems = Array.Empty<string?>();

    protected override void Awake() => mee = this;

    protected override void Start() => InitializeAll();

    /// <summary>True once the menu has been set up on its first frame.</summary>
    public bool IsInitialized { get; private set; }

    public void InitializeAll()
    {
        SoundManager.Play("BgMainmenu");
        // The sound stays off across scenes; the toggle of a fresh menu must say so, or it reads backwards.
        if (volumeText != null) volumeText.text = AudioListener.pause ? "VOLUME" : "MUTE";
        TotalCoins = PrefStore.GetInt(GameEnum.TotalCoins);
        ShowCoins();
        OpenMenu();

        // The vehicle shown is the one whose stats and price are shown and that DRIVE! starts: back from a
        // level that is the one driven last, not always the first.
        foreach (var model in All_Guns) model?.SetActive(false);
        if (ShownSlot < All_Guns.Length) All_Guns[ShownSlot]?.SetActive(true);
        AssignValues();
        CheckPriceOfWeapon();
        CheckWeapon();

        if (!PrefStore.HasKey(GameEnum.TotalUnlockedLevels)) PrefStore.SetInt(GameEnum.TotalUnlockedLevels, 1);
        int unlocked = PrefStore.GetInt(GameEnum.TotalUnlockedLevels);
        GameLog.Info("TotalUnlockedLevels=" + unlocked);

        foreach (var level in AllLevels)
        {
            var b = level?.GetComponent<Button>();
            if (b != null) b.interactable = false;
        }
        for (int i = 0; i < unlocked && i < AllLevels.Length; i++)
            if (ProblemOf(i) == null) Unlock(AllLevels[i]);
        if (AllLevels.Length > 0 && ProblemOf(0) == null) Unlock(AllLevels[0]);
        IsInitialized = true;
    }

    /// <summary>Why level <paramref name="level"/> cannot be played, or null when it can.</summary>
    public string? ProblemOf(int level) => level >= 0 && level < LevelProblems.Length ? LevelProblems[level] : null;

    /// <summary>A level card that cannot be chosen was clicked: say why instead of doing nothing.</summary>
    public void OnLockedLevelClick(int level)
    {
        SoundManager.Play("ButtonClick");
        string number = (level + 1).ToString(CultureInfo.InvariantCulture);
        string? problem = ProblemOf(level);
        if (problem != null)
        {
            GameLog.Warning("Level " + level + " is not available: " + problem);
            WebViewController.ShowToastMsg("Level " + number + " cannot be loaded: its course file is damaged");
            return;
        }
        int unlocked = Math.Max(1, PrefStore.GetInt(GameEnum.TotalUnlockedLevels));
        WebViewController.ShowToastMsg("Level " + number + " is locked. Finish level " + unlocked.ToString(CultureInfo.InvariantCulture) + " to open the next one");
    }

    static void Unlock(GameObject? levelButton)
    {
        if (levelButton == null) return;
        var image = levelButton.GetComponent<Image>();
        if (image != null) image.color = UiKit.Calm;
        if (levelButton.transform.childCount > 5)
        {
            var lockImage = levelButton.transform.GetChild(5).gameObject.GetComponent<Image>();
            if (lockImage != null) lockImage.enabled = false;
        }
        var button = levelButton.GetComponent<Button>();
        if (button != null) button.interactable = true;
    }

    /// <summary>Every menu button passes its own name here.</summary>
    public void OnButtonClick(string Button)
    {
        SoundManager.Play("ButtonClick");
        switch (Button)
        {
            case "Play":
                GameLog.Info("Pressed Play");
                OpenLevelSelection();
                SoundManager.Play("Reload");
                break;
            case "Acheivements":
                GameLog.Info("Pressed Acheivements");
                break;
            case "Options":
                GameLog.Info("Pressed Options");
                SettingsPage?.SetActive(true);
                ShowQualityChoice();
                break;
            case "AddMoney":
                GameLog.Info("Pressed AddMoney");
                Button_AddMoney();
                break;
            case "Diamond":
                break;
            case "LBack":
                SoundManager.Play("Reload");
                OpenMenu();
                break;
            case "GBack":
                OpenLevelSelection();
                break;
            case "Buy":
                BuyPopUp?.SetActive(true);
                break;
            case "BUY":
                Buy();
                break;
            case "CancelBuy":
                BuyPopUp?.SetActive(false);
                watchvideoBikeUnlock?.SetActive(false);
                break;
            case "Select":
                Select();
                break;
        }
    }

    public void OnLevelSelection_Click(int LevelNumber)
    {
        if (ProblemOf(LevelNumber) != null)
        {
            OnLockedLevelClick(LevelNumber);
            return;
        }
        SoundManager.Play("ButtonClick");
        LevelSelected(LevelNumber);
        GameLog.Info("Selected Level" + LevelNumber);
    }

    public void LevelSelected(int level)
    {
        CurrentSelectedLevel = level;
        OpenGunSelection();
    }

    public void CloseAll()
    {
        Panel_MainMenu?.SetActive(false);
        Panel_LevelSelection?.SetActive(false);
        Panel_GunSelection?.SetActive(false);
    }

    public void OpenMenu()
    {
        CloseAll();
        Panel_MainMenu?.SetActive(true);
        Kro_VideoAd_qx.showVideoAdHere(KroVForLF);
        if (AdController.instance.Exists()) AdController.instance.showBannerAnyway();
        if (AdManager.instance.Exists()) AdManager.instance.RunActions(PageType.Menu, CurrentSelectedLevel);
    }

    public void OpenLevelSelection()
    {
        CloseAll();
        Panel_LevelSelection?.SetActive(true);
        AdController.HideIronSourceBanner();
    }

    public void OpenGunSelection()
    {
        CloseAll();
        Panel_GunSelection?.SetActive(true);
        foreach (var h in GunSelectedButtons) h?.SetActive(false);
        if (ShownSlot < GunSelectedButtons.Length) GunSelectedButtons[ShownSlot]?.SetActive(true);
        AdController.HideIronSourceBanner();
    }

    /// <summary>Starts the chosen level with the chosen vehicle.</summary>
    public void Select()
    {
        LoadingPage?.SetActive(true);
        PrefStore.SetInt(GameEnum.SelectedLevel, CurrentSelectedLevel);
        // The run's reports and the exit flow's vehicle gift read the vehicle from the store, not the static.
        GameEnum.CurrentCar = CurrentSelectedWeapon;
        SceneManager.LoadSceneAsync("Telvoran_BikeRacing");
        // As the level loader does: otherwise the opponents replay whatever level was downloaded last.
        Firebase_Manager_qx.LoadAICARS_Data_ForThisLevels();
    }

    /// <summary>The sound toggle of the settings page passes the label it shows.</summary>
    public void mute(Text soundText)
    {
        SoundManager.Play("CLICK");
        if (volumeText != null) volumeText.text = soundText.text == "MUTE" ? "VOLUME" : "MUTE";
        AudioListener.pause = !AudioListener.pause;
    }

    /// <summary>Closes the pages laid over the main panel (settings, scores), as going back to the main menu does.</summary>
    public void ClosePages()
    {
        SettingsPage?.SetActive(false);
        ScoresPage?.SetActive(false);
    }

    /// <summary>Closes the settings page; the page's close button is wired here.</summary>
    public void CloseSettings()
    {
        SoundManager.Play("ButtonClick");
        SettingsPage?.SetActive(false);
    }

    // ---- Vehicle panel ----

    public void OnWeaponClick(string Name)
    {
        foreach (var h in GunSelectedButtons) h?.SetActive(false);
        SoundManager.Play("Reload");
        int index = Array.IndexOf(SlotNames, Name);
        if (index < 0) return;
        SelectWeapon(index);
        if (index < GunSelectedButtons.Length) GunSelectedButtons[index]?.SetActive(true);
    }

    static int ShownSlot => CurrentSelectedWeapon >= 0 && CurrentSelectedWeapon < SlotNames.Length ? CurrentSelectedWeapon : 0;

    public void SelectWeapon(int num)
    {
        foreach (var model in All_Guns) model?.SetActive(false);
        if (num >= 0 && num < All_Guns.Length) All_Guns[num]?.SetActive(true);
        CurrentSelectedWeapon = num;
        AssignValues();
        CheckPriceOfWeapon();
        CheckWeapon();
    }

    public void AssignValues()
    {
        int s = CurrentSelectedWeapon;
        StartCountUp(0, At(Damage_Value, s), Damage, "%");
        StartCountUp(1, At(Range_value, s), Range, "KM");
        StartCountUp(2, At(MaxZoom_Value, s), MaxZoom, "KM");
        StartCountUp(3, At(Reload_Value, s), Reload, "Secs");
    }

    // One count-up per read-out: an earlier vehicle's, still running after a quick second tap, would
    // otherwise overwrite the shown vehicle's stats with its own larger numbers.
    readonly Coroutine?[] countUps = new Coroutine?[4];

    void StartCountUp(int slot, float target, Text? text, string suffix)
    {
        StopCoroutine(countUps[slot]);
        countUps[slot] = text != null && gameObject.activeInHierarchy ? StartCoroutine(CountUp(target, text, suffix)) : null;
    }

    public IEnumerator CountUp(float ValueTo, Text Text_to_Change, string AddMore)
    {
        float i = 0;
        while (i < ValueTo)
        {
            Text_to_Change.text = i.ToString(CultureInfo.InvariantCulture) + AddMore;
            i += 1;
            yield return new WaitForSeconds(0.001f);
        }
    }

    public void CheckPriceOfWeapon()
    {
        if (priceText != null) priceText.text = PriceOf(CurrentSelectedWeapon).ToString(CultureInfo.InvariantCulture);
    }

    public void CheckWeapon()
    {
        Button_play?.SetActive(true);
        Button_buy?.SetActive(!IsOwned(CurrentSelectedWeapon));
    }

    /// <summary>Slot 0 is always owned; any other slot is owned once its key is stored.</summary>
    public static bool IsOwned(int slot) => slot == 0 || PrefStore.HasKey(slot.ToString(CultureInfo.InvariantCulture));

    int PriceOf(int slot) => slot >= 0 && slot < Prices.Length ? Prices[slot] : 0;

    public void Buy()
    {
        int slot = CurrentSelectedWeapon;
        bool owned = IsOwned(slot);
        if (!owned && TotalCoins < PriceOf(slot))
        {
            BuyPopUp?.SetActive(false); // the message takes the buy dialog's place: one dialog at a time
            NotEnoughCoins?.SetActive(true);
            Invoke(nameof(PopUpCoins), 1f);
            return;
        }
        if (owned) return;
        TotalCoins -= PriceOf(slot);
        PrefStore.SetInt(GameEnum.TotalCoins, TotalCoins);
        ShowCoins();
        PrefStore.SetInt(slot.ToString(CultureInfo.InvariantCulture), OwnedMarker);
        Button_buy?.SetActive(false);
        Button_play?.SetActive(true);
        BuyPopUp?.SetActive(false);
        GameLog.Info("Purchase Success");
    }

    public void PopUpCoins()
    {
        NotEnoughCoins?.SetActive(false);
        watchvideoBikeUnlock?.SetActive(true);
    }

    public void ClickOnWatchVideoBikeUnlock()
    {
        AdManager.RequestRewardVideo(OnUnlockVideoResult, "rewarded videos are not available");
    }

    public void OnUnlockVideoResult(bool success)
    {
        if (!success) return;
        NotEnoughCoins?.SetActive(false);
        watchvideoBikeUnlock?.SetActive(false);
        BuyPopUp?.SetActive(false);
        PrefStore.SetInt(CurrentSelectedWeapon.ToString(CultureInfo.InvariantCulture), OwnedMarker);
        Button_buy?.SetActive(false);
        Button_play?.SetActive(true);
        GameLog.Info("Purchase Success");
    }

    public void Button_AddMoney() => AdManager.RequestRewardVideo(OnCoinVideoResult, "rewarded videos are not available");

    public void OnCoinVideoResult(bool success)
    {
        if (!success) return;
        TotalCoins = SaturatingAdd(TotalCoins, 100);
        PrefStore.SetInt(GameEnum.TotalCoins, TotalCoins);
        ShowCoins();
    }

    /// <summary>Coins delivered by the reward system while the menu is loaded.</summary>
    public void AddVideoRewardCoins(int coinsToadd)
    {
        CoinStore.Add(coinsToadd);
        TotalCoins = PrefStore.GetInt(GameEnum.TotalCoins);
        ShowCoins();
        GameLog.Info("coins added");
    }

    /// <summary>Copies a new stored balance into the shown counters.</summary>
    public void RefreshCoins(int total)
    {
        TotalCoins = total;
        ShowCoins();
    }

    void ShowCoins()
    {
        string s = TotalCoins.ToString(CultureInfo.InvariantCulture);
        if (MainmenuCoins != null) MainmenuCoins.text = s;
        if (totalCoinstext != null) totalCoinstext.text = s;
    }

    static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    static float At(float[] values, int i) => i >= 0 && i < values.Length ? values[i] : 0f;


    internal static void ResetStatics()
    {
        mee = null;
        CurrentSelectedLevel = 0;
        CurrentSelectedWeapon = 0;
    }
}

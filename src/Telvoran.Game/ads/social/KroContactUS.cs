using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The contact panel: opens a chat with the support team, the message prepared with the game's name, the
/// vehicle and the levels so support knows where the player is. Placed in a level's screen it can show
/// itself only after the levels the remote settings name; in reward mode its contact button does nothing.
/// </summary>
public sealed class KroContactUS : Component
{
    /// <summary>The levels after which the panel shows where <see cref="onlyInSomeLevels"/> is set (remote "tinlevels").</summary>
    public static readonly List<int> ThanksInLevels = new();

    /// <summary>The last chat link built.</summary>
    public static string whatsappLink = "";

    public const string Greeting = "\nHello Telvorans..!\n";

    public bool onlyInSomeLevels;
    public bool isInRewardMode;
    public GameObject? writeReview;
    public GameObject? giveReward;

    protected override void OnEnable()
    {
        if (!onlyInSomeLevels) return;
        if (ThanksInLevels.Contains(GameEnum.current_Level)) showNow();
        else hideNow();
    }

    public void openContactUs()
    {
        if (isInRewardMode) return;
        if (!IsPhoneNumber(SocialLinks.Current.SupportNumber))
        {
            GameLog.Warning("contact: the support number setting is not a phone number (digits only): no chat opened");
            return;
        }
        whatsappLink = SocialLinks.Current.WhatsAppChat + SocialLinks.Current.SupportNumber + "?text=" + Uri.EscapeDataString(Message());
        ExitPopUp.setExpectedFocus();
        OutsideApps.OpenUrl(whatsappLink);
    }

    /// <summary>The prepared text: the game, then C vehicle _L level _T unlocked levels, then the greeting.</summary>
    public static string Message() =>
        Application.productName + "\nC" + Stored(GameEnum.selectedCar) + "_L" + Stored(GameEnum.SelectedLevel)
        + "_T" + Stored(GameEnum.TotalUnlockedLevels) + Greeting;

    static string Stored(string key) => PrefStore.GetInt(key).ToString(CultureInfo.InvariantCulture);

    // The number becomes part of the link's path, so only digits may go in.
    static bool IsPhoneNumber(string number) => number.Length is >= 5 and <= 15 && number.All(char.IsAsciiDigit);

    public void showNow() => gameObject.SetActive(true);

    public void hideNow() => gameObject.SetActive(false);

    public void switchToReward()
    {
        writeReview?.SetActive(false);
        giveReward?.SetActive(true);
        isInRewardMode = true;
    }

    public void switchToWriting()
    {
        writeReview?.SetActive(true);
        giveReward?.SetActive(false);
        isInRewardMode = false;
    }

    internal static void ResetStatics()
    {
        ThanksInLevels.Clear();
        whatsappLink = "";
    }
}

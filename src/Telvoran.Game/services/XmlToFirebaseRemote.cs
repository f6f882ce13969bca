/*
 * Gives code a compile-time name for the string each remote setting is stored under. Nothing here
 * reads, parses or keeps a setting, so there is no state and no order of calls. The string is what
 * must match the settings source; a constant can be renamed freely, while editing its string asks
 * for a different key. Because these are consts, the compiler copies the strings into the
 * assemblies that use them, which need rebuilding after an edit.
 */
namespace Telvoran.Game;

/// <summary>The remote settings' key names, one constant per key.</summary>
public static class XmlToFirebaseRemote
{
    public const string RateInLvls = "rinlevels";
    public const string ThanksInLvls = "tinlevels";
    /// <summary>
    /// Searching the settings data needs the string, not the constant's name: here vExitBtn rather
    /// than videoExitButton.
    /// </summary>
    public const string videoExitButton = "vExitBtn";
    public const string fixedFrameUpdate = "fixedFrameUpdate";
    public const string ShareInLvls = "sinlevels";
    public const string RateCoins = "rcoins";
    public const string ShareCoins = "scoins";
    public const string RotationType = "RotationType";
    public const string RotationRewardType = "RotationRewardType";
    public const string RateDesc = "rtdehtml";
    public const string ShareDesc = "shde";
    public const string Addelay = "Addelay";
    public const string urlFB = "urlFB";
    public const string AdInpages = "Ainpages";
    public const string exita = "exita";
    public const string ingameexita = "ingexita";
    public const string videoYURect = "YURect";
    /// <summary>
    /// This key is a prefix of the next two, so a lookup has to compare whole strings.
    /// </summary>
    public const string fexit = "fexit";
    public const string fexit2 = "fexit2";
    public const string fexitAd = "fexitAd";
    public const string onEPageShownAd = "onEPageShownAd";
    public const string needtoWaitRate = "needtoWaitRate";
    public const string XMLServerLink = "xmlServerLink";
    public const string VForNextLevel = "VForNextLevel";

    // Named for the record; no setting of this game reads them.
    public const string lcaddelay = "lcaddelay";
    public const string lfaddelay = "lfaddelay";
    public const string prelfdelay = "prelfdelay";
    public const string upldelay = "upldelay";
    public const string KroVInThisPage = "KroVInThisPage";
    public const string showLockCars = "showLockCars";
    public const string showLockLvs = "showLockLvs";
    public const string videoLink = "videoLink";
    public const string videoYULink = "YULink";
    public const string AdmobIsImpOnExit = "AdmobIsImpOnE";
    public const string needUpgradeCarWatchVideo = "needUpgradeCarWatchVideo";
    public const string linkto = "linkto";
    public const string directLevel = "directLevel";
    public const string ingameWentMaxTrials = "ingameMaxTrails";
    public const string aicardata = "aicardata";
}

namespace Telvoran.Game;

/// <summary>The screen at which advert actions run.</summary>
public enum PageType { Menu = 0, LvlSelection = 1, Upgrade = 2, InGame = 3, LC = 4, LF = 5, PreLF = 6 }

/// <summary>What a payment is for; decides whether the coins-added pop-up follows.</summary>
public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4 }

/// <summary>What earned a reward; chooses the thank-you text.</summary>
public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5 }

/// <summary>Called once with true when a rewarded video was watched to the end.</summary>
public delegate void RewardVideoCallback(bool isRewarded);

using System.Globalization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Game-wide constants, stored-settings keys and pop-up icon indexes. The game reads them, never changes them.</summary>
public static class GameConstant
{
    public const int CellCount = 6;
    public const int InventoryCapacity = 12;
    public const int EnemyAttackPriority = 0;
    public const int PlayerAttackPriority = 1;

    public const int HpImageIndex = 0;
    public const int DefImageIndex = 1;
    public const int AtkImageIndex = 2;
    public const int CoinImageIndex = 3;
    public const int LightImageIndex = 4;

    public const int lightWarningValue = 0;
    public const float hpWarningValue = 0.2f;
    public const int CoinsInDocument = 20;

    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string Cloud = "Cloud";
    public const string Language = "Language";
    public const string RateApp = "RateApp";
    public const string UnLockNewHero = "UnLockNewHero";

    public const string GetItemSfx = "GetItem";
    public const string LoseItemSfx = "LoseItem";
    public const string CoinSfx = "Coins";
    public const string RecoverSfx = "ButtonPress";

    public const string InventoryFullIds = "ids_inventory_full";

    public const int adSpeedupSeconds = 300;

    public const string upHouseSharePicPath = "shareImg/houseUpShare.jpg";
    public const string deadSharePicPath = "shareImg/deadShare.jpg";

    /// <summary>Hour of the local day at which the daily tasks refresh.</summary>
    public const int refreshTime = 3;

    public const string facebookUpgradeTitleIds = "ids_upgradehouse_fb_title";
    public const string facebookUpgradeDescIds = "ids_upgradehouse_fb_des";
    public const string facebookUpgradePicURL = "url_fb_image_upgrade_house";
    public const string twitterUpgradeDescIds = "ids_upgradehouse_twitter_des";
    public const string facebookLevelTitleIds = "ids_finishlevel_fb_title";
    public const string facebookLevelDescIds = "ids_finishlevel_fb_des";
    public const string facebookLevelPicURL = "url_fb_image_finish_level";
    public const string twitterLevelDescIds = "ids_finishlevel_twitter_des";
    public const string facebookUnlockHeroTitleIds = "ids_unlockcharacter_fb_title";
    public const string facebookUnlockHeroDescIds = "ids_unlockcharacter_fb_des";

    private const string _mailFormat =
        "?subject=Murkhollow%20Feedback%20{0}&body=%0d%0a%0d%0a= Additional Info Useful for Imporve Our Game =%0d%0aHardware {1}%0d%0aSystem {2}%0d%0aVersion {3}";

    // Settings: filled from the settings file by GameSettings, read-only for the rest of the game.
    public static string mailAddr = "";
    public static string HeyzapPublishID = "";
    public static string shareLink_FB = "";
    public static string shareLink_Twitter = "";
    public static string twitterAddress = "";
    public static string shareLinkURL = "";

    /// <summary>The store package id, for the rate-the-app page and the attribution service.</summary>
    public static string storePackageId = "";

    internal static void ApplySettings(GameSettings s)
    {
        mailAddr = s.MailAddress ?? "";
        HeyzapPublishID = s.VideoPublisherId ?? "";
        shareLink_FB = s.ShareLinkFacebook ?? "";
        shareLink_Twitter = s.ShareLinkTwitter ?? "";
        twitterAddress = s.TwitterAddress ?? "";
        shareLinkURL = s.ShareLinkUrl ?? "";
        storePackageId = s.StorePackageId ?? "";
    }

    /// <summary>The feedback mail link with today's date, the device, the system and the version; blanks become %20.</summary>
    public static string GetMailingContext()
    {
        string body = string.Format(
            CultureInfo.InvariantCulture,
            _mailFormat,
            Clock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture),
            GamePlatform.DeviceModel,
            GamePlatform.OperatingSystem,
            AppVersion.ToText(AppVersion.Version));
        return ("mailto:" + mailAddr + body).Replace(" ", "%20");
    }

    public static string IapIdiOS(string id) => id;

    /// <summary>Localisation key of the picture shared when a hero is unlocked (artifact set index 0-7).</summary>
    public static string GetFacebookCharacterURL(int artifactset) =>
        "url_fb_image_unlock_char_" + (artifactset + 1).ToString(CultureInfo.InvariantCulture);

    public static string GetTwitterCharacterDesc(int artifactset) =>
        "ids_twitter_unlock_char_des_" + (artifactset + 1).ToString(CultureInfo.InvariantCulture);
}

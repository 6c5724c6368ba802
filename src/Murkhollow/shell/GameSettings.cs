using System.Text.Json;
using System.Text.Json.Serialization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Settings of the game shell read from config/game-settings.json in the content folder: the feedback address,
/// the store package id, share links, the video publisher id and the keys of the outside analytics services.
/// Later files override earlier ones field by field (a player's own file can add service keys).
/// Keys are never logged.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "game-settings.json";

    private static GameSettings __current = new();

    [JsonPropertyName("mailAddress")]
    public string MailAddress { get; set; } = "";

    [JsonPropertyName("storePackageId")]
    public string StorePackageId { get; set; } = "";

    /// <summary>Web page of the store listing, followed by the package id, for platforms without a store app.</summary>
    [JsonPropertyName("storeWebAddress")]
    public string StoreWebAddress { get; set; } = "";

    [JsonPropertyName("videoPublisherId")]
    public string VideoPublisherId { get; set; } = "";

    [JsonPropertyName("shareLinkFacebook")]
    public string ShareLinkFacebook { get; set; } = "";

    [JsonPropertyName("shareLinkTwitter")]
    public string ShareLinkTwitter { get; set; } = "";

    [JsonPropertyName("twitterAddress")]
    public string TwitterAddress { get; set; } = "";

    [JsonPropertyName("shareLinkUrl")]
    public string ShareLinkUrl { get; set; } = "";

    [JsonPropertyName("attributionDevKey")]
    public string AttributionDevKey { get; set; } = "";

    [JsonPropertyName("attributionAppId")]
    public string AttributionAppId { get; set; } = "";

    [JsonPropertyName("talkingDataAppId")]
    public string TalkingDataAppId { get; set; } = "";

    /// <summary>The settings in force; empty until <see cref="Load"/> runs.</summary>
    public static GameSettings Current => __current;

    public bool AttributionEnabled => !string.IsNullOrEmpty(AttributionDevKey);

    public bool TalkingDataEnabled => !string.IsNullOrEmpty(TalkingDataAppId);

    /// <summary>The shipped file inside a content folder.</summary>
    public static string ContentFile(string contentRoot) => Path.Combine(contentRoot, "config", FileName);

    /// <summary>
    /// Reads the files in order, each overriding the fields it sets, makes the result current and copies the
    /// values into <see cref="GameConstant"/>. Missing files are skipped; a broken one is logged and skipped.
    /// </summary>
    public static GameSettings Load(params string[] paths)
    {
        var result = new GameSettings();
        foreach (var path in paths ?? Array.Empty<string>())
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                continue;
            }

            try
            {
                var layer = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path));
                if (layer != null)
                {
                    result.Overlay(layer);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warn("settings file {0} could not be read: {1}", Path.GetFileName(path), ex.Message);
            }
        }

        Use(result);
        return result;
    }

    /// <summary>The shipped file of the content folder, then the player's own file in the persistent data folder.</summary>
    public static GameSettings LoadDefault() =>
        Load(ContentFile(DataFolders.ReadOnly), Path.Combine(DataFolders.Persistent, FileName));

    /// <summary>Makes these settings current (tests and the composition root).</summary>
    public static void Use(GameSettings settings)
    {
        __current = settings ?? new GameSettings();
        GameConstant.ApplySettings(__current);
    }

    private void Overlay(GameSettings other)
    {
        MailAddress = Pick(other.MailAddress, MailAddress);
        StorePackageId = Pick(other.StorePackageId, StorePackageId);
        StoreWebAddress = Pick(other.StoreWebAddress, StoreWebAddress);
        VideoPublisherId = Pick(other.VideoPublisherId, VideoPublisherId);
        ShareLinkFacebook = Pick(other.ShareLinkFacebook, ShareLinkFacebook);
        ShareLinkTwitter = Pick(other.ShareLinkTwitter, ShareLinkTwitter);
        TwitterAddress = Pick(other.TwitterAddress, TwitterAddress);
        ShareLinkUrl = Pick(other.ShareLinkUrl, ShareLinkUrl);
        AttributionDevKey = Pick(other.AttributionDevKey, AttributionDevKey);
        AttributionAppId = Pick(other.AttributionAppId, AttributionAppId);
        TalkingDataAppId = Pick(other.TalkingDataAppId, TalkingDataAppId);
    }

    private static string Pick(string over, string under) => string.IsNullOrEmpty(over) ? under : over;

    /// <summary>Never shows the keys.</summary>
    public override string ToString() =>
        $"GameSettings(package {StorePackageId}, attribution {(AttributionEnabled ? "on" : "off")}, talkingdata {(TalkingDataEnabled ? "on" : "off")})";
}

using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Settings kept for the content tools between sessions.</summary>
public static class EditorVars
{
    public const string PreviewCardKey = "EditorVars_PreviewCard";
    public const string DefaultPreviewCard = "Assets/Maps/dungeon00/tiles/tile_blocked.prefab";

    /// <summary>The tile template the tools preview cards on.</summary>
    public static string PreviewCard
    {
        get => PlayerPrefs.GetString(PreviewCardKey, DefaultPreviewCard);
        set => PlayerPrefs.SetString(PreviewCardKey, value);
    }
}

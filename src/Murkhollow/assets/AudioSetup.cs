using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Puts the game's audio into the "game" scene: the effect voices under <see cref="SfxManager"/> and the
/// looping music source under <see cref="BackgroundMusic"/>, with the clip names of the shipped sounds, and
/// hands the music to the game manager for its title piece and its music switch.
/// </summary>
public static class AudioSetup
{
    public const int DefaultVoices = 6;

    public const string TitleMusic = "TitleTheme.ogg";
    public const string HomeMusic = "HomeTheme.ogg";
    public const string DungeonMusic = "DungeonCrypt.ogg";

    /// <summary>The dungeon pieces by world id; worlds past the end play <see cref="DungeonMusic"/>.</summary>
    public static readonly IReadOnlyList<string> WorldMusic = new[] { "DungeonCrypt.ogg", "DungeonCaverns.ogg", "DungeonAbyss.ogg" };

    /// <summary>Adds <see cref="Build"/> to the parts of the "game" scene (once).</summary>
    public static void Install()
    {
        if (!GameScenes.GameSceneParts.Contains(Build))
        {
            GameScenes.GameSceneParts.Add(Build);
        }
    }

    /// <summary>Builds the audio objects under <paramref name="root"/> and wires them to the game manager, if one is alive.</summary>
    public static void Build(GameObject root) => Create(root?.Transform, DefaultVoices);

    /// <summary>The audio object with its effect manager (of <paramref name="voices"/> voices) and music; returns the music.</summary>
    public static BackgroundMusic Create(Transform parent, int voices)
    {
        var audio = new GameObject("Audio", parent);

        var sfxObject = new GameObject("SfxManager", audio.Transform);
        sfxObject.SetActive(false);
        var sfx = sfxObject.AddComponent<SfxManager>();
        var sources = new AudioSource[Math.Max(0, voices)];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = new GameObject("Voice" + i, sfxObject.Transform).AddComponent<AudioSource>();
        }

        sfx._sfx = sources;
        sfxObject.SetActive(true);

        var musicObject = new GameObject("BackgroundMusic", audio.Transform);
        musicObject.SetActive(false);
        var source = musicObject.AddComponent<AudioSource>();
        source.Loop = true;
        var bgm = musicObject.AddComponent<BackgroundMusic>();
        bgm.audioSource = source;
        bgm.titleMusicName = TitleMusic;
        bgm.homeMusicName = HomeMusic;
        bgm.dungeonMusicName = DungeonMusic;
        bgm.dungeonMusicNames = WorldMusic.ToArray();
        musicObject.SetActive(true);

        var gm = GameManager.Instance;
        if (Singleton.IsAlive(gm))
        {
            gm.SetBackgroundMusic(bgm);
        }

        return bgm;
    }
}

using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Turns the encoded sounds of the "sound" bundle into playable clips.</summary>
public static class AudioClips
{
    /// <summary>The clip of a bundle sound, named after its file without the extension; null for none or unreadable bytes.</summary>
    public static AudioClip FromSound(SoundClip sound, AudioClipLoadType loadType = AudioClipLoadType.Auto)
    {
        if (sound == null)
        {
            return null;
        }

        return AudioClip.FromBytes(Path.GetFileNameWithoutExtension(sound.Name ?? ""), sound.Bytes, loadType);
    }
}

using Raylib_cs;

namespace Murkhollow.Engine;

/// <summary>
/// The sound device, opened the first time a sound needs it and only after a window host allowed it.
/// Tests and headless runs never open it. Any failure leaves the game silent, never broken.
/// </summary>
internal static class AudioDevice
{
    private static bool __allowed;
    private static bool __tried;
    private static bool __ready;

    /// <summary>Raised before the device closes, so sounds can free their native buffers.</summary>
    internal static event Action Closing;

    public static bool Allowed => __allowed;

    /// <summary>True once the device really opened (does not try to open it).</summary>
    public static bool IsOpen => __ready;

    public static void Allow() => __allowed = true;

    /// <summary>True when sounds can really play; opens the device on first use.</summary>
    public static bool Ready
    {
        get
        {
            if (!__allowed)
            {
                return false;
            }

            if (!__tried)
            {
                __tried = true;
                try
                {
                    Raylib.InitAudioDevice();
                    __ready = Raylib.IsAudioDeviceReady();
                }
                catch (Exception ex)
                {
                    EngineConsole.LogWarning("Audio device failed: " + ex.Message);
                    __ready = false;
                }

                if (!__ready)
                {
                    EngineConsole.LogWarning("No audio device; sounds are silent.");
                }
            }

            return __ready;
        }
    }

    public static void Shutdown()
    {
        if (__ready)
        {
            try
            {
                Closing?.Invoke();
                Raylib.CloseAudioDevice();
            }
            catch (Exception ex)
            {
                EngineConsole.LogWarning("Audio device did not close cleanly: " + ex.Message);
            }
        }

        __ready = false;
        __tried = false;
        __allowed = false;
    }
}

/// <summary>Global listener settings: pause every source (unless it ignores the pause) and the master volume.</summary>
public static class AudioListener
{
    private static float __volume = 1f;

    /// <summary>Freezes every source that does not set <see cref="AudioSource.IgnoreListenerPause"/>.</summary>
    public static bool Pause { get; set; }

    /// <summary>Master volume 0..1, applied to every source that does not set <see cref="AudioSource.IgnoreListenerVolume"/>.</summary>
    public static float Volume
    {
        get => __volume;
        set => __volume = Math.Clamp(value, 0f, 1f);
    }
}

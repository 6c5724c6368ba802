using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Frames per second and memory in MiB, refreshed every second and every five seconds; its owner calls
/// <see cref="Update()"/> once a frame. Memory is the process's working set on the desktop.
/// </summary>
public class FPSMemChecker
{
    public const int BytesPerMiB = 1048576;

    public float _fpsUpdateTime = 1f;
    public float _memUpdateTime = 5f;

    private int _frameCounter;
    private float _fpsTimer;
    private float _memTimer;
    private int _fpsRecord;
    private int _memRecord;

    public int FpsRecord => _fpsRecord;

    public int MemRecord => _memRecord;

    /// <summary>One frame, with the engine's unscaled frame time.</summary>
    public void Update() => Update(Engine.Time.UnscaledDeltaTime);

    public void Update(float unscaledDeltaTime)
    {
        _fpsTimer += unscaledDeltaTime;
        _memTimer += unscaledDeltaTime;
        _frameCounter++;

        if (_fpsTimer >= _fpsUpdateTime)
        {
            _fpsRecord = (int)Math.Round(_frameCounter / _fpsTimer, MidpointRounding.ToEven);
            _frameCounter = 0;
            _fpsTimer = 0f;
        }

        if (_memTimer >= _memUpdateTime)
        {
            _memRecord = ToMiB(GetCurrentMemoryBytes());
            _memTimer = 0f;
        }
    }

    /// <summary>
    /// Bytes the process holds. Kept as a 64-bit count so that more than 2 GiB still reads right
    /// (a 32-bit count would wrap).
    /// </summary>
    public static long GetCurrentMemoryBytes()
    {
        try
        {
            return GamePlatform.ProcessMemoryBytes?.Invoke() ?? GC.GetTotalMemory(false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException or NotSupportedException)
        {
            return GC.GetTotalMemory(false);
        }
    }

    public static int ToMiB(long bytes) => (int)Math.Clamp(bytes / BytesPerMiB, 0L, int.MaxValue);
}

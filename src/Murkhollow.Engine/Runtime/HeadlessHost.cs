namespace Murkhollow.Engine;

/// <summary>Runs the engine loop with a fixed frame time and no window, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 30f;

    public HeadlessHost(EngineRuntime runtime, float frameTime = DefaultFrameTime)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public EngineRuntime Runtime { get; }

    public float FrameTime { get; }

    public bool QuitRequested { get; set; }

    public void RunFrame() => Runtime.Tick(FrameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }
}

namespace Murkhollow.Engine;

/// <summary>
/// One pass of the window host's frame drawing, called between begin and end of drawing in ascending
/// <see cref="Order"/>: the 3D scene (cameras) at 0, world-space canvases at 50, screen canvases at 100, overlays at 200.
/// Register with <see cref="RenderPasses.Add"/>. Headless hosts never call passes.
/// </summary>
public interface IRenderPass
{
    int Order { get; }

    void Draw(EngineRuntime runtime);
}

/// <summary>The passes the window host draws each frame.</summary>
public static class RenderPasses
{
    private static readonly List<IRenderPass> __passes = new();

    public static IReadOnlyList<IRenderPass> All => __passes;

    public static void Add(IRenderPass pass)
    {
        if (!__passes.Contains(pass))
        {
            __passes.Add(pass);
            __passes.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public static void Remove(IRenderPass pass) => __passes.Remove(pass);

    /// <summary>True while a real window exists and GPU resources may be created.</summary>
    public static bool WindowOpen { get; set; }
}

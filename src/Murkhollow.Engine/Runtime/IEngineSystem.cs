namespace Murkhollow.Engine;

/// <summary>
/// A per-frame service of the platform layer (input, pointer events, animation, particles, audio).
/// Systems run in ascending <see cref="Order"/> before the components' updates and after their late updates.
/// </summary>
public interface IEngineSystem
{
    int Order { get; }

    void PreUpdate(EngineRuntime runtime);

    void PostUpdate(EngineRuntime runtime);
}

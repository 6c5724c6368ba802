namespace Murkhollow;

/// <summary>
/// The game's one event bus. It must exist before the first component registers and lives for the whole run;
/// the instance is not cleared when it is destroyed.
/// </summary>
public class GameEventDispatcher : EventDispatcher
{
    private static GameEventDispatcher __inst;

    public static GameEventDispatcher Instance => __inst;

    /// <summary>
    /// Registers a component's handler table on the bus unless <paramref name="registered"/> says it is there already;
    /// without a bus nothing happens and the flag stays as it was.
    /// </summary>
    public static void RegisterTable(ref bool registered, IEnumerable<(string Name, Func<EventArgs, bool> Handler, int Priority)> handlers)
    {
        if (__inst == null || registered)
        {
            return;
        }

        __inst.RegisterAll(handlers);
        registered = true;
    }

    /// <summary>Takes a table registered by <see cref="RegisterTable"/> off the bus again; without a bus the flag stays set.</summary>
    public static void UnregisterTable(ref bool registered, IEnumerable<(string Name, Func<EventArgs, bool> Handler, int Priority)> handlers)
    {
        if (__inst == null || !registered)
        {
            return;
        }

        __inst.UnregisterAll(handlers);
        registered = false;
    }

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }
}

namespace Murkhollow;

/// <summary>
/// The game's one event bus. It must exist before the first component registers and lives for the whole run;
/// the instance is not cleared when it is destroyed.
/// </summary>
public class GameEventDispatcher : EventDispatcher
{
    private static GameEventDispatcher __inst;

    public static GameEventDispatcher Instance => __inst;

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }
}

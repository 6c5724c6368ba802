using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Tilts a scene object with the device's gravity. The desktop has no gyroscope: the mouse position inside the
/// window stands in for it, so the view leans gently towards the pointer.
/// </summary>
public class GravityStabler : BehaviourEx
{
    /// <summary>How far the pointer at the window's edge moves the gravity stand-in from straight down.</summary>
    public const float PointerReach = 0.5f;

    private static readonly Vector3 __startGravity = new(0f, -1f, 0f);

    public Transform _target;

    /// <summary>Degrees of roll and pitch from a gravity reading centred on 1 (1 means level).</summary>
    public Func<float, float> _rollAction = v => (v - 1f) * 8f;
    public Func<float, float> _pitchAction = v => (v - 1f) * 8f;

    private Quaternion _startRot = Quaternion.Identity;
    private Vector3 _startGravity = __startGravity;

    /// <summary>Where the gravity reading comes from; the pointer unless set.</summary>
    public static Func<Vector3> GravitySource { get; set; } = PointerGravity;

    protected override void Start()
    {
        base.Start();
        if (_target != null)
        {
            _startRot = _target.LocalRotation;
        }

        _startGravity = __startGravity;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_target == null)
        {
            return;
        }

        var g = (GravitySource ?? PointerGravity)();
        float pitch = _pitchAction?.Invoke(_startGravity.Z - g.Z + 1f) ?? 0f;
        float roll = _rollAction?.Invoke(_startGravity.X - g.X + 1f) ?? 0f;
        _target.LocalRotation = _startRot * MathUtil.FromEuler(new Vector3(pitch, roll, 0f));
    }

    /// <summary>
    /// Gravity as a tilted device would report it, from the pointer: the centre of the window is level,
    /// the edges lean by <see cref="PointerReach"/>.
    /// </summary>
    public static Vector3 PointerGravity() => GravityFromPointer(Input.MousePosition, Camera.ScreenSize);

    public static Vector3 GravityFromPointer(Vector2 pointer, Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return __startGravity;
        }

        float u = Math.Clamp(pointer.X / screen.X, 0f, 1f) - 0.5f;
        float v = Math.Clamp(pointer.Y / screen.Y, 0f, 1f) - 0.5f;
        float x = u * 2f * PointerReach;
        float z = v * 2f * PointerReach;
        float y = -MathF.Sqrt(MathF.Max(0f, 1f - x * x - z * z));
        return new Vector3(x, y, z);
    }
}

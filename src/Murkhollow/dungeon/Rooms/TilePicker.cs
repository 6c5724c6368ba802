using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Turns the mouse (or the single touch) into presses on tiles: a press that the interface does not take is cast
/// from the camera onto the fronts of the rooms, and the room hit gets <see cref="TileRenderer.PointDown(PointerEventData)"/>;
/// the release goes to the same room.
/// </summary>
public class TilePicker : BehaviourEx
{
    public Camera camera;

    private TileRenderer _pressed;

    /// <summary>The room under a screen point, or null: the first room front the ray meets.</summary>
    public static TileRenderer Pick(Camera cam, Vector2 screen)
    {
        var map = MapManager.Instance;
        if (cam == null)
        {
            return null;
        }

        var ray = cam.ScreenPointToRay(screen);
        TileRenderer best = null;
        float bestT = float.MaxValue;
        foreach (var r in TileRenderer.Connected)
        {
            var ctrl = r.Controller;
            if (ctrl == null || ctrl.Blocked || !r.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (map != null && map.GetTileModel(ctrl.X, ctrl.Y) == null)
            {
                continue;
            }

            if (HitFront(ray, ctrl.Transform.Position, out float t) && t < bestT)
            {
                bestT = t;
                best = r;
            }
        }

        return best;
    }

    /// <summary>The ray meets the room's front rectangle (facing the camera, centred on the node).</summary>
    public static bool HitFront(Ray ray, Vector3 centre, out float t)
    {
        t = 0f;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return false;
        }

        t = (centre.Z - ray.Origin.Z) / ray.Direction.Z;
        if (t <= 0f)
        {
            return false;
        }

        var p = ray.GetPoint(t);
        return MathF.Abs(p.X - centre.X) <= RoomKit.RoomWidth / 2 && MathF.Abs(p.Y - centre.Y) <= RoomKit.RoomHeight / 2;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI)
        {
            _pressed = Pick(camera ?? Camera.Main, Input.MousePosition);
            _pressed?.PointDown(EventSystem.Current?.PointerData);
        }

        if (Input.GetMouseButtonUp(0) && _pressed != null)
        {
            var r = _pressed;
            _pressed = null;
            if (!r.GameObject.IsDestroyed)
            {
                r.PointUp(EventSystem.Current?.PointerData);
            }
        }
    }
}

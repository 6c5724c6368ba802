/*
 * Shares one level's camera and tile root through a static instance that Awake claims and
 * OnDestroy gives up. Init places the camera and subscribes to the dungeon scene switch, whose
 * handler plays the fade-out; Release ends that subscription. The camera is placed only when
 * UpdateCameraPosition runs, so a later screen resize needs another call.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Per level scene: the level camera and the root the tiles hang under; fits the camera to the screen's
/// aspect ratio between two reference screens (and beyond them, by the same line).
/// </summary>
public class LevelAssetFinder : BehaviourEx
{
    private static LevelAssetFinder __inst;

    public Camera _camera;
    public Transform _cardMapRoot;
    public Vector2 _screenSize1 = new(1280, 720);
    public Vector3 _cameraPosition1;
    public Vector2 _screenSize2 = new(1920, 1080);
    public Vector3 _cameraPosition2;
    public AnimationPlayer _cameraAnim;

    public static LevelAssetFinder Instance => __inst;

    public Camera LevelCamera => _camera;

    public Transform Root => _cardMapRoot;

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        UpdateCameraPosition();
        GameEventDispatcher.Instance?.Register(EventNames.SwitchSceneInDungeon, OnSwitchSceneInDungeon, 200);
    }

    public override void Release()
    {
        GameEventDispatcher.Instance?.Unregister(EventNames.SwitchSceneInDungeon, OnSwitchSceneInDungeon);
        base.Release();
    }

    public bool OnSwitchSceneInDungeon(EventArgs args)
    {
        _cameraAnim?.Play("fadeout");
        return false;
    }

    public void UpdateCameraPosition()
    {
        if (_camera == null)
        {
            return;
        }

        var screen = Camera.ScreenSize;
        // A zero height counts as a square screen, which keeps infinity and NaN out of the camera
        // position.
        float r = screen.Y == 0 ? 1f : screen.X / screen.Y;
        float r1 = _screenSize1.X / _screenSize1.Y;
        float r2 = _screenSize2.X / _screenSize2.Y;
        // Unclamped, so t may leave 0..1. References of 4:3 and 16:9 give a 3:2 screen t = 0.375;
        // equal ratios, as with the default sizes, would divide by zero and so use the first
        // position.
        float t = r2 == r1 ? 0f : (r - r1) / (r2 - r1);
        _camera.Transform.LocalPosition = _cameraPosition1 * (1 - t) + _cameraPosition2 * t;
    }
}

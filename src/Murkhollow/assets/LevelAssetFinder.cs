using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Something that plays named animations (the level camera's fade).</summary>
public interface IAnimationPlayer
{
    void Play(string name);
}

/// <summary>
/// Per level scene: the level camera and the root the tiles hang under; fits the camera to the screen's
/// aspect ratio between two reference screens (and beyond them, by the same line).
/// </summary>
public class LevelAssetFinder : BehaviourEx
{
    public const string SwitchSceneInDungeon = "SwitchSceneInDungeon";

    private static LevelAssetFinder __inst;

    public Camera _camera;
    public Transform _cardMapRoot;
    public Vector2 _screenSize1 = new(1280, 720);
    public Vector3 _cameraPosition1;
    public Vector2 _screenSize2 = new(1920, 1080);
    public Vector3 _cameraPosition2;
    public IAnimationPlayer _cameraAnim;

    public static LevelAssetFinder Instance => __inst;

    public Camera LevelCamera => _camera;

    public Transform Root => _cardMapRoot;

    protected override void Awake()
    {
        if (__inst != null && __inst != this)
        {
            Log.Error("Instance of {0} has already exists in scene.({1})", GetType().Name, __inst.GameObject.Name);
        }
        else
        {
            __inst = this;
        }

        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (__inst == this)
        {
            __inst = null;
        }
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        UpdateCameraPosition();
        AssetEvents.Subscribe(SwitchSceneInDungeon, OnSwitchSceneInDungeon, 200);
    }

    public override void Release()
    {
        AssetEvents.Unsubscribe(SwitchSceneInDungeon, OnSwitchSceneInDungeon);
        base.Release();
    }

    public bool OnSwitchSceneInDungeon(object[] args)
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
        float r = screen.Y == 0 ? 1f : screen.X / screen.Y;
        float r1 = _screenSize1.X / _screenSize1.Y;
        float r2 = _screenSize2.X / _screenSize2.Y;
        float t = r2 == r1 ? 0f : (r - r1) / (r2 - r1);
        _camera.Transform.LocalPosition = _cameraPosition1 * (1 - t) + _cameraPosition2 * t;
    }
}

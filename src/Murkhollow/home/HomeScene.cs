using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Builds the "home" scene: the camera rig placed for the screen's shape, the lights, the ground and night, and
/// the scene controller with its floor template, roof, build sign, best-floor plaque and warning marks.
/// </summary>
public static class HomeScene
{
    public const string SceneName = GameScenes.HomeScene;

    /// <summary>Vertical field of view of the home camera, in degrees.</summary>
    public const float FieldOfView = 50f;

    /// <summary>World width the camera keeps in view: the floor and a margin each side for the hero card and the buttons.</summary>
    public const float ViewWidth = HomeLook.FloorWidth + 6.6f;

    /// <summary>The camera the home slider moves (a child of the rig the controller places); null while no home scene is open.</summary>
    public static Camera HomeCamera { get; private set; }

    /// <summary>Registers the "home" scene's builder by name.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

    /// <summary>Half the height the camera shows at an aspect ratio, so that <see cref="ViewWidth"/> fits (and at least 3.2 floors' worth).</summary>
    public static float HalfHeight(float aspect) => MathF.Max(ViewWidth / 2f / MathF.Max(aspect, 0.1f), 3.2f);

    /// <summary>Camera distance from the house front for an aspect ratio.</summary>
    public static float Distance(float aspect) => HalfHeight(aspect) / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);

    /// <summary>Camera height at the start: the view's bottom edge a little below the ground.</summary>
    public static float StartHeight(float aspect) => HalfHeight(aspect) - 0.8f;

    /// <summary>The whole scene; returns the controller.</summary>
    public static HomeSceneController Build()
    {
        var root = new GameObject("Home");
        root.SetActive(false);

        // The rig is placed for the screen's shape, the dolly carries the way-in move, the camera follows the slider.
        var rig = new GameObject("CameraRig", root.Transform);
        var dolly = new GameObject("Dolly", rig.Transform);
        var camGo = new GameObject("HomeCamera", dolly.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = new Color(0.02f, 0.03f, 0.06f);
        cam.Depth = 0;
        camGo.AddComponent<HomeCameraMarker>();

        // A warm lamp by the camera lights the house front; a cool moon from above-left.
        var lamp = new GameObject("Lamp", camGo.Transform).AddComponent<Light>();
        lamp.Transform.LocalPosition = new Vector3(0, 1.5f, -3f);
        lamp.Color = new Color(1f, 0.82f, 0.58f);
        lamp.Intensity = 1.25f;
        lamp.Range = 26f;
        lamp.Flicker = 0.04f;
        var moon = new GameObject("Moon", camGo.Transform).AddComponent<Light>();
        moon.Transform.LocalPosition = new Vector3(-10f, 6f, -4f);
        moon.Color = new Color(0.55f, 0.62f, 0.85f);
        moon.Intensity = 0.55f;
        moon.Range = 40f;
        RenderSettings.AmbientLight = new Color(0.22f, 0.2f, 0.24f);

        // Going down: the camera moves in toward the door while the lamp dims.
        var anim = dolly.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip("fadeout")
            .Move(new Vector3(0, -0.8f, -3.5f), 0.8f, Ease.InQuad)
            .Call((_, t) => lamp.Intensity = 1.25f * (1f - 0.85f * t), 0.8f));

        var building = new GameObject("Building", root.Transform);
        var home = root.AddComponent<HomeSceneController>();
        home.homeRoot = building.Transform;
        home.floorTemplate = HomeLook.FloorTemplate();
        home.floorHeight = HomeLook.FloorHeight;
        home.cameraAnchor = rig.Transform;
        home.cameraAnim = anim;
        home.cameraLerpCurves =
        [
            _ => 0f,
            StartHeight,
            Distance,
        ];
        var roof = HomeLook.BuildRoof(building.Transform);
        home.roof = roof;
        home.buildObject = HomeLook.BuildSign(home, roof);
        home.buildObject.SetActive(false);
        HomeLook.BuildSurroundings(home, root.Transform);

        // The marks are shown by the home screen's buttons; the scene keeps their on/off state.
        home.shardWarning = new GameObject("ShardWarning", root.Transform);
        home.callWarning = new GameObject("CallWarning", root.Transform);
        home.taskWarning = new GameObject("TaskWarning", root.Transform);
        home.shardWarning.SetActive(false);
        home.callWarning.SetActive(false);
        home.taskWarning.SetActive(false);
        HomeSceneController.ScreenAspect = () => Camera.ScreenSize.Y <= 0 ? 16f / 9f : Camera.ScreenSize.X / Camera.ScreenSize.Y;

        root.SetActive(true);
        return home;
    }

    /// <summary>Keeps <see cref="HomeCamera"/> pointing at the open home scene's camera.</summary>
    public sealed class HomeCameraMarker : Behaviour
    {
        protected override void OnEnable() => HomeCamera = GameObject.GetComponent<Camera>();

        protected override void OnDisable()
        {
            if (HomeCamera == GameObject.GetComponent<Camera>())
            {
                HomeCamera = null;
            }
        }
    }
}

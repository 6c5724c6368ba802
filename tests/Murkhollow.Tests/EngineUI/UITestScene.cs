/*
 * Gives UI tests a headless runtime whose pointer and keyboard they script frame by frame. The
 * constructor makes the runtime and host, resets the static input and installs the UI, so it has
 * to run before any widget is made. Click and Drag are sequences of Frame calls, and Frame writes
 * the input state before it lets the host run.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.EngineUI;

/// <summary>A runtime with the UI installed, a 1280x720 window and a scripted pointer.</summary>
internal sealed class UITestScene
{
    public UITestScene(float width = 1280, float height = 720)
    {
        Runtime = new EngineRuntime();
        Host = new HeadlessHost(Runtime);
        Camera.ScreenSize = new Vector2(width, height);
        // Input is static and outlives a scene, so a button left held by an earlier test would
        // otherwise leak into this one.
        Input.Provider = null;
        Input.State.BeginFrame();
        Input.State.PointerHeld = false;
        Events = UIModule.Install(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public EventSystem Events { get; }

    public Canvas ScreenCanvas(string name = "canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>A panel of a size at a position from the canvas centre, with a flat graphic.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent, size);
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<ColorRect>();
        return rt;
    }

    public static Button ButtonAt(Transform parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var b = Box(parent, name, position, size).GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>One frame with the pointer at a window pixel.</summary>
    public void Frame(Vector2 pos, bool down = false, bool up = false, float wheel = 0, bool? held = null, string typed = null, params Key[] keysDown)
    {
        var st = Input.State;
        st.BeginFrame();
        st.PointerPosition = pos;
        st.PointerDown = down;
        st.PointerUp = up;
        // An explicit value wins. Otherwise a press starts the hold and later frames keep it until
        // one has up set: down, plain frame, up gives true, true, false.
        st.PointerHeld = held ?? (down || (st.PointerHeld && !up));
        st.Wheel = wheel;
        if (typed != null)
        {
            st.TypedText.AddRange(typed);
        }

        foreach (var k in keysDown)
        {
            st.KeysDown.Add(k);
        }

        Host.RunFrame();
    }

    public void Click(Vector2 pos)
    {
        Frame(pos);
        Frame(pos, down: true);
        Frame(pos, up: true, held: false);
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Frame(from);
        Frame(from, down: true);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being a whole-number one, which would give 0 until
            // the last step. Five steps give 0.2 to 1, ending exactly on the target.
            Frame(Vector2.Lerp(from, to, i / (float)steps), held: true);
        }

        Frame(to, up: true, held: false);
    }
}

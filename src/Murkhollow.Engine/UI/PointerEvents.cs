using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>What the event system knows about the pointer (the mouse or the one finger) for a handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Always 0: one pointer (the mouse, or the first touch).</summary>
    public int PointerId { get; internal set; }

    /// <summary>Window pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Seconds (unscaled) the pointer has been held down; 0 while up.</summary>
    public float HoldTime { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement this frame (positive scrolls content up / away).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object directly under the pointer (the graphic hit), or null.</summary>
    public GameObject PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the press went to.</summary>
    public GameObject PointerPress { get; internal set; }

    /// <summary>The object the press first hit, whether or not it handles presses.</summary>
    public GameObject RawPointerPress { get; internal set; }

    public GameObject PointerDrag { get; internal set; }

    public GameObject PointerEnter { get; internal set; }

    /// <summary>Clicks in quick succession on the same object (double taps).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler to stop the event from also reaching other code this frame.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}

/// <summary>Finds and calls handlers on an object or the nearest of its parents that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object, from <paramref name="go"/> upwards, with an enabled handler of this kind.</summary>
    public static GameObject GetEventHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            if (FindHandler<T>(t.GameObject) != null)
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Calls the handlers of this kind on one object; false if it has none.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go == null || !go.ActiveInHierarchy)
        {
            return false;
        }

        bool any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is T handler && IsLive(c))
            {
                any = true;
                try
                {
                    call(handler);
                }
                catch (Exception ex)
                {
                    EngineConsole.LogException(ex);
                }
            }
        }

        return any;
    }

    /// <summary>Calls the nearest handler from <paramref name="go"/> upwards; returns the object that handled it.</summary>
    public static GameObject ExecuteHierarchy<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null)
        {
            Execute(target, call);
        }

        return target;
    }

    private static T FindHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
        {
            if (c is T t && IsLive(c))
            {
                return t;
            }
        }

        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}

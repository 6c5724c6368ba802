using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Keyboard and pad focus for the screens' widgets, through the event system's selected object: Tab (or the pad's
/// Y) moves the focus through the widgets of the screen on top, the direction keys move it to the nearest widget
/// that way (left and right step a focused slider), confirm clicks the focused button or flips the focused
/// switch, and back or a click with the mouse drops the focus. A thin gold frame shows where the focus is.
/// </summary>
public sealed class FocusNavigator
{
    public const string FrameName = "KeyFocus";
    public const float SliderStep = 0.05f;

    private RectTransform _frame;

    /// <summary>Moves the focus, or drops it; answers whether a widget has the focus after this frame.</summary>
    public bool Update()
    {
        var es = EventSystem.Current;
        if (es == null)
        {
            return false;
        }

        var selected = es.CurrentSelected;
        var sel = selected?.GetComponent<Selectable>();
        if (selected != null && selected.GetComponent<InputField>() != null)
        {
            // A text box being typed into keeps its own keys.
            HideFrame();
            return true;
        }

        if (selected != null && (sel == null || !selected.ActiveInHierarchy || !sel.IsInteractable()))
        {
            es.SetSelectedGameObject(null);
            selected = null;
            sel = null;
        }

        if (selected != null && (Input.GetMouseButtonDown(0) || Navigation.GetActionDown(InputAction.Back)))
        {
            es.SetSelectedGameObject(null);
            HideFrame();
            return false;
        }

        if (Navigation.GetActionDown(InputAction.NextFocus))
        {
            bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            sel = Cycle(sel, back ? -1 : 1);
            es.SetSelectedGameObject(sel?.GameObject);
        }
        else if (sel != null)
        {
            var (dx, dy) = Navigation.DirectionDown();
            if (sel is Slider slider && dx != 0)
            {
                slider.NormalizedValue = slider.NormalizedValue + (dx * SliderStep);
            }
            else if (dx != 0 || dy != 0)
            {
                var next = Nearest(sel, dx, dy);
                if (next != null)
                {
                    sel = next;
                    es.SetSelectedGameObject(sel.GameObject);
                }
            }

            if (Navigation.GetActionDown(InputAction.Confirm))
            {
                Activate(sel);
            }
        }

        ShowFrame(sel);
        return sel != null;
    }

    /// <summary>Clicks a button, flips a switch; other widgets ignore it.</summary>
    public static void Activate(Selectable sel)
    {
        if (sel == null || !sel.IsInteractable())
        {
            return;
        }

        switch (sel)
        {
            case Button b:
                b.OnClick.Invoke();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    /// <summary>The widgets that can take the focus: those of the screen on top, in reading order.</summary>
    public static List<Selectable> Candidates()
    {
        var list = new List<Selectable>();
        var scope = TopScreen();
        if (scope != null)
        {
            Collect(scope, list);
        }
        else if (EngineRuntime.HasCurrent)
        {
            foreach (var canvas in CanvasRegistry.Current.All)
            {
                if (canvas != null && !canvas.IsDestroyed && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                {
                    Collect(canvas.GameObject, list);
                }
            }
        }

        list.Sort((a, b) =>
        {
            var ra = a.RectTransform.ScreenRect;
            var rb = b.RectTransform.ScreenRect;
            int row = MathF.Round(ra.Y / 8f).CompareTo(MathF.Round(rb.Y / 8f));
            return row != 0 ? row : ra.X.CompareTo(rb.X);
        });
        return list;
    }

    private static void Collect(GameObject root, List<Selectable> into)
    {
        foreach (var s in root.GetComponentsInChildren<Selectable>(false))
        {
            if (s.IsInteractable() && s.GameObject.ActiveInHierarchy && s.RectTransform != null && s.RectTransform.ScreenRect.Width > 0)
            {
                into.Add(s);
            }
        }
    }

    /// <summary>The last opened screen that is showing, or null without a UI manager.</summary>
    private static GameObject TopScreen()
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return null;
        }

        for (int i = ui.CurrentUIs.Count - 1; i >= 0; i--)
        {
            var go = ui.CurrentUIs[i];
            if (go != null && !go.IsDestroyed && go.ActiveInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    private static Selectable Cycle(Selectable from, int step)
    {
        var all = Candidates();
        if (all.Count == 0)
        {
            return null;
        }

        int at = from == null ? -1 : all.IndexOf(from);
        if (at < 0)
        {
            return step > 0 ? all[0] : all[^1];
        }

        return all[((at + step) % all.Count + all.Count) % all.Count];
    }

    /// <summary>The nearest widget that lies that way on screen (dy +1 is up).</summary>
    private static Selectable Nearest(Selectable from, int dx, int dy)
    {
        var origin = Centre(from);
        var dir = new Vector2(dx, -dy);
        Selectable best = null;
        float bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from)
            {
                continue;
            }

            var d = Centre(s) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = s.RectTransform.ScreenRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    private void ShowFrame(Selectable sel)
    {
        if (sel == null)
        {
            HideFrame();
            return;
        }

        if (_frame == null || _frame.GameObject.IsDestroyed)
        {
            _frame = RectTransform.Create(FrameName, sel.Transform);
            const float t = 3f;
            Edge(_frame, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, t));
            Edge(_frame, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, t));
            Edge(_frame, new Vector2(0, 0), new Vector2(0, 1), new Vector2(t, 0));
            Edge(_frame, new Vector2(1, 0), new Vector2(1, 1), new Vector2(t, 0));
        }

        if (_frame.Transform.Parent != sel.Transform)
        {
            _frame.Transform.SetParent(sel.Transform, false);
        }

        _frame.StretchToParent(-5, -5, -5, -5);
        _frame.GameObject.SetActive(true);
    }

    private void HideFrame()
    {
        if (_frame != null && !_frame.GameObject.IsDestroyed)
        {
            _frame.GameObject.SetActive(false);
        }
    }

    private static void Edge(RectTransform frame, Vector2 min, Vector2 max, Vector2 thickness)
    {
        var edge = UIFactory.CreateImage("Edge", frame, Vector2.Zero, null, new Color(1f, 0.85f, 0.35f));
        edge.RaycastTarget = false;
        var rt = edge.RectTransform;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = thickness;
        rt.AnchoredPosition = Vector2.Zero;
    }
}

using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The fade-out close shared by panels, dialogs and screens: listen to the animator's clip ends, play "fadeout"
/// (or finish at once without it), hand the object back to the UI manager, and let the back key close a shown UI.
/// </summary>
internal static class UIFade
{
    /// <summary>Listens to the animator's clip ends; a second call does not add a second listener.</summary>
    public static void Listen(AnimationPlayer animator, Action<string> onClipEnded)
    {
        if (animator != null)
        {
            animator.ClipEnded -= onClipEnded;
            animator.ClipEnded += onClipEnded;
        }
    }

    /// <summary>Puts the UI's back-key handler on the game's bus (priority 200) and notes that it did.</summary>
    public static void ListenToEscape(ref bool escapeRegistered, Func<EventArgs, bool> onEscapeKey)
    {
        GameEventDispatcher.Instance?.Register(EventNames.EscapeKey, onEscapeKey, 200);
        escapeRegistered = true;
    }

    /// <summary>At release: takes the back-key handler off the bus (when it was put there) and stops listening to the animator.</summary>
    public static void Release(ref bool escapeRegistered, Func<EventArgs, bool> onEscapeKey, AnimationPlayer animator, Action<string> onClipEnded)
    {
        if (escapeRegistered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.EscapeKey, onEscapeKey);
            escapeRegistered = false;
        }

        StopListening(animator, onClipEnded);
    }

    /// <summary>Stops listening to the animator's clip ends.</summary>
    public static void StopListening(AnimationPlayer animator, Action<string> onClipEnded)
    {
        if (animator != null)
        {
            animator.ClipEnded -= onClipEnded;
        }
    }

    /// <summary>
    /// Starts closing once: plays "fadeout", whose end finishes the close; without an animator, without that clip, or
    /// when it would not play, finishes at once. A second call while closing does nothing.
    /// </summary>
    public static void Close(ref bool closing, AnimationPlayer animator, Action finished)
    {
        if (closing)
        {
            return;
        }

        closing = true;
        if (animator == null || animator.GetClip(UIAnimations.FadeOut) == null || !animator.Play(UIAnimations.FadeOut))
        {
            finished();
        }
    }

    /// <summary>A clip has ended: the end of "fadeout" while closing finishes the close.</summary>
    public static void ClipEnded(string clip, bool closing, Action finished)
    {
        if (clip == UIAnimations.FadeOut && closing)
        {
            finished();
        }
    }

    /// <summary>
    /// The UI manager closes the object; without a manager it is destroyed, and so it is when
    /// <paramref name="onlyWhenOpen"/> is set and the manager does not hold it among its open UIs.
    /// </summary>
    public static void CloseUI(GameObject go, bool onlyWhenOpen = false)
    {
        var manager = UIManager.Instance;
        if (manager != null && (!onlyWhenOpen || manager.CurrentUIs.Contains(go)))
        {
            manager.CloseUI(go);
        }
        else
        {
            GameObject.Destroy(go);
        }
    }

    /// <summary>The back key: a hidden UI lets it pass; a shown one closes and stops it there.</summary>
    public static bool CloseOnEscape(GameObject go, Action close)
    {
        if (!go.ActiveInHierarchy)
        {
            return false;
        }

        close();
        return true;
    }
}

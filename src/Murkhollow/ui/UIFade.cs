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

    /// <summary>Stops listening to the animator's clip ends.</summary>
    public static void StopListening(AnimationPlayer animator, Action<string> onClipEnded)
    {
        if (animator != null)
        {
            animator.ClipEnded -= onClipEnded;
        }
    }

    /// <summary>Plays "fadeout"; false when there is no animator, no such clip, or it would not play.</summary>
    public static bool PlayFadeOut(AnimationPlayer animator) =>
        animator != null && animator.GetClip(UIAnimations.FadeOut) != null && animator.Play(UIAnimations.FadeOut);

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

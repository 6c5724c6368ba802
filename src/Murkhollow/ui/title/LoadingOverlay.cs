/*
 * Builds the loading overlay in code and hands its parts to a UILoadingController, which is
 * returned to the caller. Under one "LoadingUI" object sit two parts that start hidden: the
 * scene-switch cover with its two animation clips, and the bundle progress bar. Create assembles
 * everything on an inactive canvas, assigns the controller's references and only then activates
 * it.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Builds the loading overlay: its own canvas above every screen, a scene-switch cover (a dark veil with a
/// guttering ember and "Loading…") and the bundle download part with its progress bar.
/// </summary>
public static class LoadingOverlay
{
    /// <summary>
    /// Higher than the start-up panel's 490, so the overlay is drawn above it when both exist.
    /// </summary>
    public const int SortingOrder = 500;
    public const float AnimationLength = 0.45f;

    public static UILoadingController Create(Transform parent)
    {
        var canvas = UIFactory.CreateCanvas("UILoading", SortingOrder);
        var go = canvas.GameObject;
        // Inactive until the references are assigned at the end, so the controller does not become
        // active with empty fields.
        go.SetActive(false);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        var controller = go.AddComponent<UILoadingController>();

        var loading = RectTransform.Create("LoadingUI", go.Transform);
        loading.StretchToParent();
        loading.GameObject.SetActive(false);

        var cover = RectTransform.Create("SwitchScene", loading);
        cover.StretchToParent();
        // The clips fade this group, which takes the veil, ember and text along together.
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        var veil = UIFactory.CreateImage("Veil", cover, Vector2.Zero, null, new Color(0.015f, 0.012f, 0.01f, 1f));
        veil.RectTransform.StretchToParent();
        var ember = UIFactory.CreateImage("Ember", cover, new Vector2(420, 420), UITheme.Glow, UITheme.Ember.WithAlpha(0.35f));
        // The ember is decoration and should not catch pointer hits.
        ember.RaycastTarget = false;
        var text = UITheme.LocalizedText("Text", cover, "loading_title", 34, UITheme.Gold);
        text.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        text.RectTransform.SizeDelta = new Vector2(600, 60);
        cover.GameObject.SetActive(false);

        var animator = cover.GameObject.AddComponent<AnimationPlayer>();
        // As t goes from 0 to 1, the cover fades in while the ember grows from 0.6 to full size.
        animator.AddClip(new AnimationClip(UILoadingController.CoverClip)
            .Call((_, t) => group.Alpha = t, AnimationLength, Ease.OutQuad)
            .Call((_, t) => ember.Transform.LocalScale = new Vector3(0.6f + 0.4f * t, 0.6f + 0.4f * t, 1), AnimationLength, Ease.OutQuad));
        // The ember's scale is not touched here; it just fades out with the group.
        animator.AddClip(new AnimationClip(UILoadingController.UncoverClip)
            .Call((_, t) => group.Alpha = 1 - t, AnimationLength, Ease.InQuad));

        var bundles = RectTransform.Create("AssetBundleLoading", loading);
        bundles.StretchToParent();
        bundles.GameObject.SetActive(false);
        var bundleText = UITheme.LocalizedText("Text", bundles, "loading_title", 26, UITheme.Parchment);
        bundleText.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 96));
        bundleText.RectTransform.SizeDelta = new Vector2(600, 40);
        // The range is 0 to 100, so the controller's slider takes percent values.
        var slider = UIFactory.CreateSlider("Progress", bundles, new Vector2(560, 14), 0, 100, 0);
        slider.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 64));
        slider.Interactable = false;
        // The bar only displays progress, so its handle is hidden as well as its input switched
        // off.
        if (slider.TargetGraphic is Image handle)
        {
            handle.Enabled = false;
        }

        var track = slider.GetComponent<Image>();
        track.Sprite = UITheme.Bar;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.15f, 0.12f, 0.1f, 0.9f);
        if (slider.FillRect?.GameObject.GetComponent<Image>() is Image fill)
        {
            fill.Sprite = UITheme.Bar;
            fill.Type = ImageType.Sliced;
            fill.Color = UITheme.Gold;
        }

        controller.loadingUI = loading.GameObject;
        controller.switchScene = cover.GameObject;
        controller.switchSceneAnimator = animator;
        // The same constant times the clips, so the length the controller holds stays in step with
        // them.
        controller.switchSceneAnimationLength = AnimationLength;
        controller.assetBundleLoadingUI = bundles.GameObject;
        controller.slider = slider;
        go.SetActive(true);
        return controller;
    }
}

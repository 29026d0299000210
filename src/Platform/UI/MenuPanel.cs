using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Shows and hides a panel (popup, menu, busy indicator) with its animation: <see cref="Show"/>
/// activates the object and pops it in (scale from <see cref="HiddenScale"/> to its own scale, fade
/// in); <see cref="Hide"/> plays the reverse with its widgets locked, then deactivates the object and
/// puts its scale and alpha back. Either may be called mid-animation; the panel turns from where it is.
/// Runs on unscaled time by default, so popups animate during slow motion.
/// </summary>
public sealed class MenuPanel : Component
{
    private CanvasGroup? _group;
    private Vector2 _restScale = Vector2.One;
    private bool _restCaptured;
    private bool? _shown;
    private Tween _scaleTween;
    private Tween _fadeTween;
    // The animations' ends, made once a panel, so a show or a hide allocates nothing.
    private Action? _raiseShown;
    private Action? _finishHide;

    public float ShowDuration { get; set; } = 0.3f;
    public float HideDuration { get; set; } = 0.2f;

    /// <summary>Scale factor (of the panel's own scale) at the hidden end of the animation.</summary>
    public float HiddenScale { get; set; } = 0.7f;
    public Ease ShowEase { get; set; } = Ease.OutBack;
    public Ease HideEase { get; set; } = Ease.InBack;
    public bool UnscaledTime { get; set; } = true;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>; at first, whether the object is active.</summary>
    public bool IsShown => _shown ?? GameObject.ActiveSelf;

    /// <summary>The show animation has finished.</summary>
    public event Action? Shown;

    /// <summary>The hide animation has finished and the object is inactive.</summary>
    public event Action? Hidden;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void Show()
    {
        if (IsShown && GameObject.ActiveSelf && !_fadeTween.IsActive)
            return;
        CaptureRest();
        bool wasActive = GameObject.ActiveSelf;
        _shown = true;
        StopAnimation();
        CanvasGroup group = Group;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        if (!wasActive)
        {
            Transform.LocalScale = _restScale * HiddenScale;
            group.Alpha = 0f;
            GameObject.SetActive(true);
        }
        _scaleTween = Transform.TweenLocalScale(_restScale, ShowDuration).SetEase(ShowEase).SetUpdate(UnscaledTime);
        _fadeTween = group.TweenAlpha(1f, ShowDuration).SetEase(Ease.OutQuad).SetUpdate(UnscaledTime).OnComplete(_raiseShown ??= RaiseShown);
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf)
        {
            _shown = false;
            return;
        }
        if (!IsShown && _fadeTween.IsActive)
            return;
        CaptureRest();
        _shown = false;
        StopAnimation();
        Group.Interactable = false;
        _scaleTween = Transform.TweenLocalScale(_restScale * HiddenScale, HideDuration).SetEase(HideEase).SetUpdate(UnscaledTime);
        _fadeTween = Group.TweenAlpha(0f, HideDuration).SetEase(Ease.InQuad).SetUpdate(UnscaledTime).OnComplete(_finishHide ??= FinishHide);
    }

    /// <summary>Shows at once, without animation (scene set-up).</summary>
    public void ShowImmediate()
    {
        CaptureRest();
        _shown = true;
        StopAnimation();
        Rest();
        GameObject.SetActive(true);
    }

    /// <summary>Hides at once, without animation.</summary>
    public void HideImmediate()
    {
        CaptureRest();
        _shown = false;
        StopAnimation();
        Rest();
        GameObject.SetActive(false);
    }

    protected override void OnCloned()
    {
        _scaleTween = default;
        _fadeTween = default;
        _group = null;
        _raiseShown = null;
        _finishHide = null;
    }

    private void CaptureRest()
    {
        if (_restCaptured)
            return;
        _restScale = Transform.LocalScale;
        _restCaptured = true;
    }

    private void StopAnimation()
    {
        _scaleTween.Kill();
        _fadeTween.Kill();
    }

    private void Rest()
    {
        Transform.LocalScale = _restScale;
        CanvasGroup group = Group;
        group.Alpha = 1f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    private void RaiseShown() => Shown?.Invoke();

    private void FinishHide()
    {
        // Back to the resting look, so a later plain SetActive(true) shows the panel as built.
        Rest();
        GameObject.SetActive(false);
        Hidden?.Invoke();
    }
}

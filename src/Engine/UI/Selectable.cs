using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Base of the pointer-driven controls: tracks hover and press, and tints its target graphic for the
/// normal, highlighted, pressed and disabled states. A control that is not interactable (itself, or
/// through a <see cref="CanvasGroup"/> above it) still catches the pointer but does nothing.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private bool _interactable = true;
    private Color _tintFrom = Color.white;
    private Color _tintTo = Color.white;
    private float _tintTime = 1f;
    private bool _tintStarted;
    private Graphic? _tinted;
    private Transform? _scaled;
    private Vector3 _restScale = Vector3.One;
    private float _scaleFrom = 1f;
    private float _scaleTo = 1f;
    private float _scaleNow = 1f;
    private float _scaleTime = 1f;

    public Transition transition = Transition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that shows the state (the object's own graphic when left empty).</summary>
    public Graphic? targetGraphic;

    /// <summary>
    /// Size of the target graphic, relative to its own, while the pointer is over the control (1 = unchanged).
    /// It changes over the colours' fade time and returns to the graphic's own size when the control is hidden.
    /// </summary>
    public float highlightedScale = 1f;

    /// <summary>Size of the target graphic, relative to its own, while the control is held down (1 = unchanged).</summary>
    public float pressedScale = 1f;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The target graphic as an image.</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown && isPointerInside)
                return SelectionState.Pressed;
            if (isPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable)
            return false;
        for (var t = IsAlive ? transform : null; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled)
                continue;
            if (!g.interactable)
                return false;
            if (g.ignoreParentGroups)
                break;
        }
        return true;
    }

    /// <summary>Active and interactable: the control responds to the pointer.</summary>
    protected bool MayRespond(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    private protected override bool WantsTick => true;

    private protected override void OnEngineAwake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        base.OnEngineAwake();
    }

    private protected override void UiEnabled(EventSystem system)
    {
        _tintStarted = false;
        ApplyTint(0f);
    }

    private protected override void UiDisabled(EventSystem system)
    {
        isPointerInside = false;
        isPointerDown = false;
        if (_tinted is not null && _tinted.IsAlive)
            _tinted.TintColor = Color.white;
        _tinted = null;
        _tintStarted = false;
        RestoreScale();
    }

    internal override void UiTick(float unscaledDelta)
    {
        ApplyTint(unscaledDelta);
        ApplyScale(unscaledDelta);
    }

    private float StateScale(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedScale,
        SelectionState.Pressed => pressedScale,
        _ => 1f,
    };

    private void ApplyScale(float dt)
    {
        var t = targetGraphic is { IsAlive: true } g ? g.transform : null;
        if (t != _scaled)
        {
            RestoreScale();
            _scaled = t;
        }
        if (t is null)
            return;
        var target = StateScale(currentSelectionState);
        if (target <= 0f || float.IsNaN(target))
            target = 1f;
        if (_scaleNow == 1f && target == 1f)
            return; // at rest: the transform is left alone
        if (_scaleNow == 1f && _scaleTo == 1f)
            _restScale = t.localScale; // leaving rest: remember the graphic's own size
        if (target != _scaleTo)
        {
            _scaleFrom = _scaleNow;
            _scaleTo = target;
            _scaleTime = 0f;
        }
        var fade = colors.fadeDuration;
        _scaleTime = fade <= 0f ? 1f : MathF.Min(1f, _scaleTime + dt / fade);
        _scaleNow = _scaleTime >= 1f ? _scaleTo : _scaleFrom + (_scaleTo - _scaleFrom) * _scaleTime;
        t.localScale = _restScale * _scaleNow;
    }

    private void RestoreScale()
    {
        if (_scaled is not null && _scaled.IsAlive && _scaleNow != 1f)
            _scaled.localScale = _restScale;
        _scaleNow = _scaleFrom = _scaleTo = 1f;
        _scaleTime = 1f;
    }

    private void ApplyTint(float dt)
    {
        var g = targetGraphic;
        if (_tinted is not null && _tinted != g && _tinted.IsAlive)
            _tinted.TintColor = Color.white;
        _tinted = g;
        if (g is null || !g.IsAlive)
            return;
        if (transition != Transition.ColorTint)
        {
            g.TintColor = Color.white;
            return;
        }
        var target = StateColor(currentSelectionState) * colors.colorMultiplier;
        target.a = Mathf.Clamp01(target.a);
        if (!_tintStarted)
        {
            _tintStarted = true;
            _tintFrom = _tintTo = target;
            _tintTime = 1f;
            g.TintColor = target;
            return;
        }
        if (target != _tintTo)
        {
            _tintFrom = g.TintColor;
            _tintTo = target;
            _tintTime = 0f;
        }
        var fade = colors.fadeDuration;
        _tintTime = fade <= 0f ? 1f : MathF.Min(1f, _tintTime + dt / fade);
        g.TintColor = _tintTime >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, _tintTime);
    }

    private Color StateColor(SelectionState s) => s switch
    {
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };
}

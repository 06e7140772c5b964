using System.Numerics;

namespace Platform.UI;

/// <summary>The look of a selectable: at rest, held down, or not usable.</summary>
public enum SelectionState
{
    Normal,
    Pressed,
    Disabled,
}

/// <summary>
/// A UI control the player can press. It tints its target graphic by state (normal, pressed, disabled) and
/// dips to <see cref="PressedScale"/> while pressed, held for at least <see cref="MinimumPressTime"/> so a tap
/// that goes down and up within one frame still shows. Not interactable when its own flag or a canvas group
/// above it says so.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private const float ScaleSpeed = 0.05f / 0.06f;

    private bool _interactable = true;
    private bool _pointerDown;
    private float _pressHold;
    private float _scaleFactor = 1f;
    private Vector3 _restScale = Vector3.One;
    private bool _scaling;
    private bool _tintApplied;

    /// <summary>Whether the control can be used; off shows the disabled colour and ignores presses.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that is tinted by state; usually the control's background image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>Multiplies the graphic when not interactable; the studio's disabled grey by default.</summary>
    public Color DisabledColor { get; set; } = new(0x9A / 255f, 0xA3 / 255f, 0xAD / 255f);

    /// <summary>Seconds for a colour change between states.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Scale while pressed; 1 turns the press scale off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The shortest time the pressed look is shown for.</summary>
    public float MinimumPressTime { get; set; } = 0.08f;

    /// <summary>The state the control shows now.</summary>
    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;

    /// <summary>Interactable by its own flag and every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        _tintApplied = false;
        Refresh(0f);
    }

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pressHold = 0f;
        if (_scaling)
        {
            Transform.LocalScale = _restScale;
            _scaling = false;
            _scaleFactor = 1f;
        }

        if (TargetGraphic is not null && !TargetGraphic.IsDestroyed)
        {
            TargetGraphic.TintColor = Color.White;
        }
    }

    protected internal override void Update() => Refresh(Time.UnscaledDeltaTime);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pointerDown = true;
        _pressHold = MinimumPressTime;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pointerDown = false;

    private void Refresh(float deltaTime)
    {
        _pressHold = MathF.Max(0f, _pressHold - deltaTime);
        bool interactable = IsInteractable();
        CurrentState = !interactable ? SelectionState.Disabled
            : _pointerDown || _pressHold > 0f ? SelectionState.Pressed
            : SelectionState.Normal;
        UpdateTint(deltaTime);
        UpdateScale(deltaTime, CurrentState == SelectionState.Pressed);
    }

    private void UpdateTint(float deltaTime)
    {
        // A graphic added after the control still gets picked up.
        var graphic = TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        if (graphic is null || graphic.IsDestroyed)
        {
            return;
        }

        var target = CurrentState switch
        {
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        if (!_tintApplied || FadeDuration <= 0f)
        {
            graphic.TintColor = target;
            _tintApplied = true;
            return;
        }

        var current = graphic.TintColor;
        float step = deltaTime / FadeDuration;
        graphic.TintColor = new Color(
            MathUtil.MoveTowards(current.R, target.R, step),
            MathUtil.MoveTowards(current.G, target.G, step),
            MathUtil.MoveTowards(current.B, target.B, step),
            MathUtil.MoveTowards(current.A, target.A, step));
    }

    private void UpdateScale(float deltaTime, bool pressed)
    {
        float target = pressed ? PressedScale : 1f;
        if (!_scaling && target == 1f)
        {
            return;
        }

        if (!_scaling)
        {
            // Remember the resting scale so whatever set it (layout, an animator) gets it back exactly.
            _restScale = Transform.LocalScale;
            _scaling = true;
        }

        _scaleFactor = MathUtil.MoveTowards(_scaleFactor, target, ScaleSpeed * deltaTime);
        Transform.LocalScale = _restScale * _scaleFactor;
        if (_scaleFactor == 1f && !pressed)
        {
            Transform.LocalScale = _restScale;
            _scaling = false;
        }
    }
}

using Tallygrid.Engine.Input;

namespace Tallygrid.Engine.UI;

/// <summary>The feedback state of a <see cref="Button"/>.</summary>
public enum ButtonState { Normal, Hovered, Focused, Pressed, Disabled }

/// <summary>
/// A clickable element: a left-button click on it (or on a child without handlers of its own) fires
/// <see cref="OnClick"/> while the button is interactable. Its target graphic is tinted by state
/// through <see cref="Graphic.Tint"/>: <see cref="DisabledColor"/> when not interactable (its own
/// switch, or a canvas group above it), <see cref="PressedColor"/> while pressed,
/// <see cref="HoverColor"/> while the pointer rests on it (<see cref="PointerHover"/>) or it has the
/// keyboard focus (<see cref="FocusNavigator"/>), else <see cref="NormalColor"/>. The default tints
/// are warm (they darken a face towards the paper tones) so that any face keeps its hue. A non-interactable button still takes the pointer, so a tap on it
/// does not reach what lies below.
/// </summary>
public sealed class Button : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    private bool _targetSet;

    /// <summary>The button's own switch; see also <see cref="IsInteractable"/>.</summary>
    public bool Interactable { get => _interactable; set => SetVisual(ref _interactable, value); }

    private bool _interactable = true;

    /// <summary>Fired on every click while interactable.</summary>
    public WiredCallback OnClick { get; } = new();

    /// <summary>The graphic tinted by state; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet && GameObject != null)
            {
                Bind(GetComponent<Graphic>());
            }

            return _targetGraphic;
        }
        set
        {
            _targetSet = true;
            Bind(value);
        }
    }

    public Color NormalColor { get => _normalColor; set => SetVisual(ref _normalColor, value); }

    private Color _normalColor = Color.White;

    /// <summary>The tint while pressed: a warm shade, darker than the hover.</summary>
    public Color PressedColor { get => _pressedColor; set => SetVisual(ref _pressedColor, value); }

    private Color _pressedColor = new(0.86f, 0.82f, 0.75f, 1f);

    /// <summary>The tint while hovered or focused: a light warm shade.</summary>
    public Color HoverColor { get => _hoverColor; set => SetVisual(ref _hoverColor, value); }

    private Color _hoverColor = new(0.95f, 0.93f, 0.89f, 1f);

    public Color DisabledColor { get => _disabledColor; set => SetVisual(ref _disabledColor, value); }

    private Color _disabledColor = new(0.86f, 0.84f, 0.80f, 0.5f);

    /// <summary>Whether the keyboard focus can land on this button (true by default; off for controls with keys of their own, like the board's cells).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Whether a right-button press shows as a press too (off by default: a button clicks with the
    /// left one). On for controls whose right click acts, like the board's cells, so that both
    /// buttons answer a press the same way at the same moment.
    /// </summary>
    public bool PressesWithRight { get; set; }

    /// <summary>Whether the pointer rests on this button now.</summary>
    public bool IsHovered => GameObject?.Runtime is { } rt && PointerHover.Of(rt)?.HoveredButton == this;

    /// <summary>Whether this button has the keyboard focus now.</summary>
    public bool IsFocused => GameObject?.Runtime is { } rt && FocusNavigator.Of(rt) is { } f && f.KeyboardInUse && f.Focused == this;

    /// <summary>Whether a press on this button is held now (set on pointer-down while interactable, cleared on pointer-up).</summary>
    public bool IsPressed
    {
        get => _isPressed;
        private set => SetVisual(ref _isPressed, value);
    }

    private bool _isPressed;

    /// <summary>The own switch, the canvas groups above, and the component being active.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiHierarchy.IsInteractable(GameObject);

    public ButtonState State =>
        !IsInteractable() ? ButtonState.Disabled
        : IsPressed ? ButtonState.Pressed
        : IsFocused ? ButtonState.Focused
        : IsHovered ? ButtonState.Hovered
        : ButtonState.Normal;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Hovered or ButtonState.Focused => HoverColor,
        _ => NormalColor,
    };

    public void OnPointerDown(PointerEventData eventData)
    {
        if ((eventData.Button == PointerButton.Left || (PressesWithRight && eventData.Button == PointerButton.Right)) && IsInteractable())
        {
            IsPressed = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void Awake() => _ = TargetGraphic;

    protected internal override void OnDisable() => IsPressed = false;

    private void Bind(Graphic? graphic)
    {
        if (_targetGraphic != null && _targetGraphic.TintDriver == this)
        {
            _targetGraphic.TintDriver = null;
        }

        _targetGraphic = graphic;
        if (graphic != null)
        {
            graphic.TintDriver = this;
            _targetSet = true;
        }
    }
}

using Tallygrid.Engine.Input;

namespace Tallygrid.Engine.UI;

/// <summary>The feedback state of a <see cref="Button"/>.</summary>
public enum ButtonState { Normal, Pressed, Disabled, Highlighted }

/// <summary>
/// A clickable element: a left-button click on it (or on a child without handlers of its own) fires
/// <see cref="OnClick"/> while the button is interactable. Its target graphic is tinted by state
/// through <see cref="Graphic.Tint"/>: <see cref="DisabledColor"/> when not interactable (its own
/// switch, or a canvas group above it), <see cref="PressedColor"/> while pressed,
/// <see cref="HighlightedColor"/> while the pointer is over it, else <see cref="NormalColor"/>. A non-interactable button still takes the pointer, so a tap on it
/// does not reach what lies below.
/// </summary>
public sealed class Button : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _targetSet;

    /// <summary>The button's own switch; see also <see cref="IsInteractable"/>.</summary>
    private bool _interactable = true;

    public bool Interactable { get => _interactable; set => SetVisual(ref _interactable, value); }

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

    private Color _normalColor = Color.White;

    public Color NormalColor { get => _normalColor; set => SetVisual(ref _normalColor, value); }

    private Color _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Color PressedColor { get => _pressedColor; set => SetVisual(ref _pressedColor, value); }

    private Color _highlightedColor = new(0.93f, 0.93f, 0.93f, 1f);

    /// <summary>The tint while the pointer is over the button (a slight shade, so that every control shows hover).</summary>
    public Color HighlightedColor { get => _highlightedColor; set => SetVisual(ref _highlightedColor, value); }

    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Color DisabledColor { get => _disabledColor; set => SetVisual(ref _disabledColor, value); }

    /// <summary>Whether a press on this button is held now (set on pointer-down while interactable, cleared on pointer-up).</summary>
    public bool IsPressed
    {
        get => _isPressed;
        private set => SetVisual(ref _isPressed, value);
    }

    private bool _isPressed;

    /// <summary>The own switch, the canvas groups above, and the component being active.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiHierarchy.IsInteractable(GameObject);

    /// <summary>Whether the pointer is over the button now (see <see cref="IPointerEnterHandler"/>).</summary>
    public bool IsHovered
    {
        get => _isHovered;
        private set => SetVisual(ref _isHovered, value);
    }

    private bool _isHovered;

    public ButtonState State =>
        !IsInteractable() ? ButtonState.Disabled :
        IsPressed ? ButtonState.Pressed :
        IsHovered ? ButtonState.Highlighted : ButtonState.Normal;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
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

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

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

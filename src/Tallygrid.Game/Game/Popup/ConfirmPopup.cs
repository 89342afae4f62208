using Kro_Localized;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Popup;

/// <summary>What a <see cref="ConfirmPopup"/> asks: its texts by key and what each answer does.</summary>
/// <param name="TitleKey">The question.</param>
/// <param name="TextKey">What the answer changes.</param>
/// <param name="ProceedKey">The primary answer's label.</param>
/// <param name="OtherKey">The second answer's label (cancel, or another way on).</param>
/// <param name="Proceed">Runs on the primary answer, after the popup closed.</param>
/// <param name="Other">Runs on the second answer (null: it only closes); Esc closes with neither.</param>
/// <param name="TextArg">Written where the title or the text says {0} (a path, a name); null leaves them as they are.</param>
/// <param name="Kind">What the question is about, shown by the popup's emblem.</param>
public sealed record ConfirmAsk(string TitleKey, string TextKey, string ProceedKey, string OtherKey, Action Proceed, Action? Other = null,
    string? TextArg = null, ConfirmKind Kind = ConfirmKind.Question)
{
    /// <summary>A notice of something that went wrong: one answer that only closes it.</summary>
    public static ConfirmAsk Notice(string titleKey, string textKey, string okKey, string? textArg = null) =>
        new(titleKey, textKey, okKey, "", () => { }, null, textArg, ConfirmKind.Warning);
}

/// <summary>What a confirmation is about; each kind has its own emblem.</summary>
public enum ConfirmKind
{
    /// <summary>A choice between two ways on.</summary>
    Question,

    /// <summary>An answer that loses something (decisions, a game), or a notice of a loss.</summary>
    Warning,

    /// <summary>An answer that plays a video.</summary>
    Video,
}

/// <summary>The emblem of a kind of confirmation: its icon, the disc behind it and the icon's colour.</summary>
public readonly record struct ConfirmEmblem(string Icon, Color Disc, Color IconColor);

/// <summary>
/// One popup for every question the game asks before it acts (replaying a board, watching a video
/// for a hint, starting over an unfinished game): <see cref="Show"/> takes a <see cref="ConfirmAsk"/>,
/// writes its texts in the player's language and keeps its answers until one is chosen.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class ConfirmPopup : KroPopup
{
    public const string Id = "confirm";

    public LocalizedSearchWordSO? searchWord;
    public Text? title;
    public Text? text;
    public Text? proceedLabel;
    public Text? otherLabel;

    /// <summary>The second answer's control: hidden for a notice (no second answer).</summary>
    public SceneObject? otherControl;

    /// <summary>The popup's keys: for a notice Enter answers it even with nothing focused; a question waits for a chosen answer.</summary>
    public FocusScope? keys;

    public Button? proceedButton;

    /// <summary>The emblem's disc and icon, and the emblem of each kind.</summary>
    public Image? emblemDisc;
    public Image? emblemIcon;
    public Func<ConfirmKind, ConfirmEmblem>? emblems;

    /// <summary>The question being asked, or null.</summary>
    public ConfirmAsk? Asked { get; private set; }

    public override void Show(object? data)
    {
        Asked = data as ConfirmAsk;
        if (Asked != null)
        {
            Write(title, Asked.TitleKey);
            Write(text, Asked.TextKey);
            if (Asked.TextArg != null)
            {
                foreach (var label in new[] { title, text })
                {
                    if (label != null)
                    {
                        label.Value = label.Value.Replace("{0}", Asked.TextArg, StringComparison.Ordinal);
                    }
                }
            }

            if (emblems != null)
            {
                var emblem = emblems(Asked.Kind);
                if (emblemIcon != null)
                {
                    emblemIcon.Sprite = new Sprite(emblem.Icon);
                    emblemIcon.Color = emblem.IconColor;
                }

                if (emblemDisc != null)
                {
                    emblemDisc.Color = emblem.Disc;
                }
            }

            Write(proceedLabel, Asked.ProceedKey);
            otherControl?.SetActive(Asked.OtherKey.Length > 0);
            if (keys != null)
            {
                keys.DefaultButton = Asked.OtherKey.Length == 0 ? proceedButton : null;
            }

            if (Asked.OtherKey.Length > 0)
            {
                Write(otherLabel, Asked.OtherKey);
            }
        }

        base.Show(data);
    }

    /// <summary>The primary answer: close, then act.</summary>
    public void In_Proceed() => Answer(a => a.Proceed());

    /// <summary>The second answer: close, then act if it does anything.</summary>
    public void In_Other() => Answer(a => a.Other?.Invoke());

    private void Answer(Action<ConfirmAsk> act)
    {
        var asked = Asked;
        Asked = null;
        KroPopupContainer.InstanceOrNull?.Hide(popupId);
        if (asked != null)
        {
            act(asked);
        }
    }

    private void Write(Text? label, string key)
    {
        if (label != null)
        {
            label.Value = searchWord?.Search(key) ?? key;
        }
    }
}

/// <summary>
/// Asks first, when asking is needed: <see cref="In_Request"/> runs <see cref="onProceed"/> at once
/// while <see cref="needsAsking"/> says no (or no popup can ask), else opens the
/// <see cref="ConfirmPopup"/> with its texts; the primary answer runs <see cref="onProceed"/>, the
/// second one <see cref="onOther"/>. Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class ConfirmGate : SceneComponent
{
    public Func<bool>? needsAsking;
    public string titleKey = "";
    public string textKey = "";
    public string proceedKey = "";
    public string otherKey = "";

    /// <summary>What the question is about (its emblem).</summary>
    public ConfirmKind kind = ConfirmKind.Question;

    /// <summary>Written where the title or text says {0}, read when the question is asked (null: nothing).</summary>
    public Func<string?>? textArg;

    public readonly WiredCallback onProceed = new();

    public readonly WiredCallback onOther = new();

    public void In_Request()
    {
        var container = KroPopupContainer.InstanceOrNull;
        if (needsAsking?.Invoke() != true || container == null || container.SearchPopupQuiet(ConfirmPopup.Id) == null)
        {
            onProceed.Invoke();
            return;
        }

        container.Show(ConfirmPopup.Id, new ConfirmAsk(titleKey, textKey, proceedKey, otherKey, onProceed.Invoke, onOther.Invoke, textArg?.Invoke(), kind));
    }
}

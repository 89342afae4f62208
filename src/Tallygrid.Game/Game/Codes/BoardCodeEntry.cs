using Kro_Localized;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Grid;

namespace Tallygrid.Game.Codes;

/// <summary>
/// The "Play a code" form: reads the code typed in <see cref="field"/> when it is submitted. A code
/// that cannot be read shows its reason in <see cref="message"/>, in the current language, and
/// nothing else happens; a good one closes <see cref="popup"/> and is handed to
/// <see cref="onPlayCode"/>, which starts that board. Each opening starts with an empty field.
/// </summary>
public sealed class BoardCodeEntry : SceneComponent
{
    public TextField? field;
    public Text? message;
    public KroPopup? popup;
    public LocalizedSearchWordSO? searchWord;

    /// <summary>A good code was submitted (after the popup was asked to close).</summary>
    public readonly WiredCallback<BoardCode> onPlayCode = new();

    /// <summary>Why the last submitted code was refused (None before any or after a good one).</summary>
    public BoardCodeError LastError { get; private set; }

    /// <summary>The popup opened: an empty field and no message.</summary>
    public void In_Reset()
    {
        LastError = BoardCodeError.None;
        if (field != null)
        {
            field.Value = "";
        }

        ShowMessage("");
    }

    /// <summary>The text changed: an old complaint no longer applies.</summary>
    public void In_Changed()
    {
        LastError = BoardCodeError.None;
        ShowMessage("");
    }

    /// <summary>A paste too long for a code, with none in it: the field kept its text, and the message says why.</summary>
    public void In_PasteRefused() => Refuse(BoardCodeError.Malformed);

    public void In_Submit()
    {
        var error = BoardCode.TryParse(field?.Value, out var code);
        if (error != BoardCodeError.None)
        {
            Refuse(error);
            return;
        }

        LastError = BoardCodeError.None;
        ShowMessage("");
        if (popup != null)
        {
            KroPopupContainer.InstanceOrNull?.Hide(popup.popupId);
        }

        onPlayCode.Invoke(code);
    }

    private void Refuse(BoardCodeError error)
    {
        LastError = error;
        var key = Content.BoardCodeTexts.Key(error);
        ShowMessage(searchWord?.Search(key) ?? key);
        Kro_Audio.AudioManager.Instance?.Play(Content.Sounds.SoundLibrary.CellIncorrect);
    }

    private void ShowMessage(string text)
    {
        if (message != null)
        {
            message.Value = text;
        }
    }
}

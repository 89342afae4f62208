using System.Numerics;
using Kro_Audio;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Codes;
using Tallygrid.Game.Scenes;
using Tallygrid.Grid;

namespace Tallygrid.Content.Screens;

/// <summary>The "Play a code" popup's parts that flows and tests reach.</summary>
public sealed class PlayCodePopupParts
{
    public required PopupParts Parts { get; init; }
    public required TextField Field { get; init; }
    public required Text Message { get; init; }
    public required BoardCodeEntry Entry { get; init; }
    public required Button Play { get; init; }
    public required Button Cancel { get; init; }
}

/// <summary>
/// Builds the "Play a code" popup: a line of explanation, the code field (typing, Backspace,
/// Ctrl+A, Ctrl+V; a long paste is searched for the code it holds), the reason a code was refused, and the play and cancel controls. Enter plays, Esc
/// closes. A good code closes the popup and starts its board through <c>playCode</c>.
/// </summary>
public static class PlayCodePopupBuilder
{
    public const string Id = "play_code";

    public static PlayCodePopupParts Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer, Action<BoardCode> playCode)
    {
        var parts = PopupBuilder.Create<KroPopup, (TextField Field, Text Message, Button Play, Button Cancel)>(rt, container, layer, Id,
            new Vector2(980f, 1240f), card =>
            {
                PopupBuilder.Emblem(rt, card, SpriteNames.Code, Theme.AccentSoft, Theme.AccentDark);
                PopupBuilder.Line(rt, a, card, TextKeys.PlayACode, 290f, 110f, 72f, Theme.Ink, bold: true);
                PopupBuilder.Line(rt, a, card, TextKeys.PlayACodeText, 400f, 140f, 44f, Theme.InkSoft);

                // The field: a sunken paper box with an accent outline, the code in big bold letters.
                var box = Ui.Place(rt, "CodeField", card, new Vector2(0.5f, 0f), new Vector2(820f, 160f), new Vector2(0f, 570f));
                Ui.Panel(box, Theme.Paper, 36f, raycast: true);
                var outline = Ui.Panel(Ui.Fill(rt, "Outline", box), Theme.Accent, 36f);
                outline.OutlineWidth = 6f;
                // Left aligned, so that the caret of an empty field stands where typing starts, before the placeholder.
                var placeholderObj = Ui.Fill(rt, "Placeholder", box, 50f, 20f, 40f, 20f);
                Ui.Label(placeholderObj, "T6-XXXX-XXXX", 76f, Theme.InkSoft, bold: true, alignment: TextAlignment.Left).Color = Theme.InkSoft.WithAlpha(0.45f);
                var selectionArea = Ui.Fill(rt, "SelectionArea", box, 50f, 20f, 40f, 20f);
                var selectionObj = Ui.Node(rt, "Selection", selectionArea);
                selectionObj.Transform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 100f), default, new Vector2(0f, 0.5f));
                Ui.Panel(selectionObj, Theme.Accent.WithAlpha(0.3f), 10f);
                selectionObj.SetActive(false);
                var textObj = Ui.Fill(rt, "Text", box, 50f, 20f, 40f, 20f);
                var text = Ui.Label(textObj, "", 76f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
                var caretObj = Ui.Node(rt, "Caret", textObj);
                caretObj.Transform.Place(new Vector2(0f, 0.5f), new Vector2(7f, 92f), default, new Vector2(0.5f, 0.5f));
                Ui.Panel(caretObj, Theme.Accent, 3f);
                var field = box.AddComponent<TextField>(f =>
                {
                    f.Label = text;
                    f.Caret = caretObj.Transform;
                    f.Selection = selectionObj.Transform;
                    f.ReadPaste = BoardCode.Find;
                    f.Placeholder = placeholderObj;
                    f.MaxLength = 16;
                    f.Accept = c => char.IsAsciiLetterOrDigit(c) || c is '-' or ' ';
                    f.MapChar = char.ToUpperInvariant;
                });

                var message = PopupBuilder.Line(rt, a, card, "", 750f, 110f, 42f, Theme.ErrorText);
                var play = PopupBuilder.Action(rt, a, card, "PlayCode", TextKeys.Play, 890f, primary: true, icon: SpriteNames.Play);
                var cancel = PopupBuilder.Action(rt, a, card, "Cancel", TextKeys.Cancel, 1060f, primary: false);
                return (field, message, play, cancel);
            },
            keys: (f, c) =>
            {
                // The arrows move the field's caret; Enter with nothing focused plays the code.
                f.ArrowsMoveFocus = false;
                f.DefaultButton = c.Play;
            });
        var popup = parts.Popup;
        var (fieldPart, messagePart, playButton, cancelButton) = parts.Content;

        // The field hears the keyboard while its popup is the topmost one and no ad covers it.
        fieldPart.HasInput = () => container.LastPopup == popup && !InputCover.AnyOpen(rt);
        var entry = popup.GameObject.AddComponent<BoardCodeEntry>(e =>
        {
            e.field = fieldPart;
            e.message = messagePart;
            e.popup = popup;
            e.searchWord = a.Texts.SearchWord;
        });
        popup.onShowEvent.AddListener(entry.In_Reset);
        fieldPart.OnChanged.AddListener(entry.In_Changed);
        fieldPart.OnSubmit.AddListener(entry.In_Submit);
        fieldPart.OnPasteRefused.AddListener(entry.In_PasteRefused);
        playButton.OnClick.AddListener(entry.In_Submit);
        cancelButton.OnClick.AddListener(() => container.Hide(Id));
        entry.onPlayCode.AddListener(code => playCode(code));

        return new PlayCodePopupParts
        {
            Parts = parts,
            Field = fieldPart,
            Message = messagePart,
            Entry = entry,
            Play = playButton,
            Cancel = cancelButton,
        };
    }
}

using System.Numerics;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;

namespace Tallygrid.Content.Screens;

/// <summary>
/// The question popup (see <see cref="ConfirmPopup"/>): an emblem, the question, what the answer
/// changes, the primary answer and the second one. Its texts come with each question; Esc closes it
/// without an answer.
/// </summary>
public static class ConfirmPopupBuilder
{
    public static ConfirmPopup Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer)
    {
        var keys = default(FocusScope);
        var parts = PopupBuilder.Create<ConfirmPopup, (Text Title, Text Body, Button Proceed, Button Other)>(rt, container, layer, ConfirmPopup.Id,
            new Vector2(960f, 1010f), card =>
            {
                PopupBuilder.Emblem(rt, card, SpriteNames.Check, Theme.AccentSoft, Theme.Accent);
                var titleLine = PopupBuilder.Line(rt, a, card, "", 300f, 110f, 68f, Theme.Ink, bold: true);
                var bodyLine = PopupBuilder.Line(rt, a, card, "", 420f, 170f, 46f, Theme.InkSoft);
                var proceed = PopupBuilder.Action(rt, a, card, "Proceed", "", 620f, primary: true);
                var other = PopupBuilder.Action(rt, a, card, "Other", "", 790f, primary: false);

                // Tab and a key-opened question start on the primary answer.
                keys = card.Parent!.AddComponent<FocusScope>(f => f.FirstButton = proceed);
                return (titleLine, bodyLine, proceed, other);
            },
            (p, c) =>
            {
                p.searchWord = a.Texts.SearchWord;
                p.title = c.Title;
                p.text = c.Body;
                p.proceedLabel = c.Proceed.GameObject.GetComponentInChildren<Text>();
                p.otherLabel = c.Other.GameObject.GetComponentInChildren<Text>();
                p.otherControl = c.Other.GameObject;
                p.keys = keys;
                p.proceedButton = c.Proceed;
            });
        var popup = (ConfirmPopup)parts.Popup;
        parts.Content.Proceed.OnClick.AddListener(popup.In_Proceed);
        parts.Content.Other.OnClick.AddListener(popup.In_Other);
        return popup;
    }
}

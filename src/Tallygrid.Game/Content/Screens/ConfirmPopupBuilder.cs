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
        var parts = PopupBuilder.Create<ConfirmPopup, (Text Title, Text Body, Button Proceed, Button Other, Image Disc, Image Icon)>(rt, container, layer,
            ConfirmPopup.Id, new Vector2(960f, 1010f), card =>
            {
                var (disc, icon) = PopupBuilder.Emblem(rt, card, SpriteNames.Question, Theme.AccentSoft, Theme.Accent);
                var titleLine = PopupBuilder.Line(rt, a, card, "", 300f, 110f, 68f, Theme.Ink, bold: true);
                var bodyLine = PopupBuilder.Line(rt, a, card, "", 420f, 170f, 46f, Theme.InkSoft);
                var proceed = PopupBuilder.Action(rt, a, card, "Proceed", "", 620f, primary: true);
                var other = PopupBuilder.Action(rt, a, card, "Other", "", 790f, primary: false);

                // Tab and a key-opened question start on the primary answer.
                keys = card.Parent!.AddComponent<FocusScope>(f => f.FirstButton = proceed);
                return (titleLine, bodyLine, proceed, other, disc, icon);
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
                p.emblemDisc = c.Disc;
                p.emblemIcon = c.Icon;

                // A question in the accent, a warning in the error colour, a video in gold.
                p.emblems = kind => kind switch
                {
                    ConfirmKind.Warning => new ConfirmEmblem(SpriteNames.Warning, Theme.ErrorSoft, Theme.Error),
                    ConfirmKind.Video => new ConfirmEmblem(SpriteNames.Video, Theme.Gold, Theme.OnWarm),
                    _ => new ConfirmEmblem(SpriteNames.Question, Theme.AccentSoft, Theme.Accent),
                };
            });
        var popup = (ConfirmPopup)parts.Popup;
        parts.Content.Proceed.OnClick.AddListener(popup.In_Proceed);
        parts.Content.Other.OnClick.AddListener(popup.In_Other);
        return popup;
    }
}

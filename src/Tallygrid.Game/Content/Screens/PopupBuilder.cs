using System.Numerics;
using Kro_Audio;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>A built popup: its component, its card (where content goes) and its view.</summary>
public record PopupParts(KroPopup Popup, SceneObject Card, PopupView View)
{
    /// <summary>The popup's focus settings: where the focus starts, what Enter does with nothing focused.</summary>
    public FocusScope? Focus { get; init; }
}

/// <summary>A built popup with what its content callback returned (the controls and labels flows reach).</summary>
public sealed record PopupParts<TContent>(KroPopup Popup, SceneObject Card, PopupView View, TContent Content) : PopupParts(Popup, Card, View);

/// <summary>Builds the popup layer and the common popup face: a dim backdrop and a white card that scales in.</summary>
public static class PopupBuilder
{
    public const string SecondChance = "second_chance";
    public const string Win = "win";
    public const string Settings = "settings";

    /// <summary>The layer that holds every popup, over the screens, with the popup container.</summary>
    public static KroPopupContainer Layer(Runtime rt, SceneObject canvas, out SceneObject layer)
    {
        layer = Ui.Fill(rt, "Popups", canvas);
        return layer.AddComponent<KroPopupContainer>();
    }

    /// <summary>A popup of type T with a card of the given size, registered with the container; content goes on the returned card.</summary>
    public static PopupParts Create<T>(Runtime rt, KroPopupContainer container, SceneObject layer, string id, Vector2 cardSize,
        Action<T>? init = null, bool closeOnBack = true) where T : KroPopup, new() =>
        Create<T, object?>(rt, container, layer, id, cardSize, _ => null, init == null ? null : (p, _) => init(p), closeOnBack);

    /// <summary>
    /// A popup of type T with a card of the given size, registered with the container. The card is
    /// built first and handed to <paramref name="content"/>; the popup component is added after it,
    /// and <paramref name="init"/> sets its fields from what the content returned before it wakes.
    /// </summary>
    public static PopupParts<TContent> Create<T, TContent>(Runtime rt, KroPopupContainer container, SceneObject layer, string id,
        Vector2 cardSize, Func<SceneObject, TContent> content, Action<T, TContent>? init = null, bool closeOnBack = true,
        Action<FocusScope, TContent>? keys = null)
        where T : KroPopup, new()
    {
        var obj = Ui.Fill(rt, id, layer);
        var backdropObj = Ui.Fill(rt, "Backdrop", obj);
        Ui.Panel(backdropObj, Theme.Backdrop, raycast: true);
        var backdrop = backdropObj.AddComponent<CanvasGroup>();
        var card = Ui.Place(rt, "Card", obj, new Vector2(0.5f, 0.5f), cardSize);
        Ui.ShadowedFace(rt, card, Theme.Tile, Theme.CardRadius, 12f, raycast: true);
        var cardGroup = card.AddComponent<CanvasGroup>();
        var built = content(card);

        // The focus starts on the main action, however the popup was opened, and Enter with nothing
        // focused does it too: Enter does what the popup is for.
        var focus = obj.GetComponent<FocusScope>();
        if (focus == null)
        {
            var main = card.GetComponentInChildren<MainAction>()?.GetComponent<Button>();
            focus = obj.AddComponent<FocusScope>(f =>
            {
                f.FirstButton = main;
                f.DefaultButton = main;
                keys?.Invoke(f, built);
            });
        }

        var popup = obj.AddComponent<T>(p =>
        {
            p.popupId = id;
            p.prevBackClicked = !closeOnBack;
            init?.Invoke(p, built);
        });
        var view = obj.AddComponent<PopupView>(v =>
        {
            v.backdrop = backdrop;
            v.panel = card.Transform;
            v.panelGroup = cardGroup;
        });
        popup.onShowEvent.AddListener(view.In_Show);
        popup.onHideEvent.AddListener(view.In_Hide);
        container.popupsChild.Add(popup);
        obj.SetActive(false);
        return new PopupParts<TContent>(popup, card, view, built) { Focus = focus };
    }

    /// <summary>A big round icon at the top of a card.</summary>
    /// <returns>The disc and the icon, for a popup whose emblem changes with what it shows.</returns>
    public static (Image Disc, Image Icon) Emblem(Runtime rt, SceneObject card, string icon, Color disc, Color iconColor, float top = 70f)
    {
        var badge = Ui.Place(rt, "Emblem", card, new Vector2(0.5f, 0f), new Vector2(190f, 190f), new Vector2(0f, top));
        var image = Ui.IconDisc(rt, badge, disc, icon, iconColor, 42f);
        return (badge.GetComponent<Image>()!, image);
    }

    /// <summary>The round close control in a card's top right corner: it closes the topmost popup.</summary>
    public static Button CloseButton(Runtime rt, SceneObject card)
    {
        var obj = Ui.Place(rt, "Close", card, new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(-40f, 40f));
        var close = Ui.Button(obj, Theme.PaperDeep, 55f);
        Ui.Icon(Ui.Fill(rt, "Icon", obj, 30f, 30f, 30f, 30f), SpriteNames.Close, Theme.Ink);
        obj.AddComponent<SoundButton>();
        var closer = obj.AddComponent<ButtonCloseLastPopup>();
        close.OnClick.AddListener(closer.OnClosePopup);
        return close;
    }

    /// <summary>A text line on a card, placed from the top.</summary>
    public static Text Line(Runtime rt, GameAssets a, SceneObject card, string key, float top, float height, float size, Color color, bool bold = false)
    {
        var obj = Ui.Place(rt, "Text", card, new Vector2(0.5f, 0f), new Vector2(card.Transform.SizeDelta.X - 120f, height), new Vector2(0f, top));
        var label = Ui.Label(obj, "", size, color, bold);
        label.Wrap = true;
        return key.Length > 0 ? Ui.Localize(label, key, a) : label;
    }

    /// <summary>A wide pill button on a card, placed from the top; primary buttons are filled with the accent.</summary>
    public static Button Action(Runtime rt, GameAssets a, SceneObject card, string name, string key, float top, bool primary, string? icon = null) =>
        Action(rt, a, card, name, key, top, primary, icon, out _);

    /// <summary>An action control as <see cref="Action(Runtime, GameAssets, SceneObject, string, string, float, bool, string?)"/>, handing out its icon (null without one).</summary>
    public static Button Action(Runtime rt, GameAssets a, SceneObject card, string name, string key, float top, bool primary, string? icon, out Image? iconImage)
    {
        iconImage = null;
        var obj = Ui.Place(rt, name, card, new Vector2(0.5f, 0f), new Vector2(card.Transform.SizeDelta.X - 160f, 140f), new Vector2(0f, top));
        var button = primary
            ? Ui.ShadowedButton(rt, obj, Theme.Accent, 70f, 8f, Theme.AccentDark)
            : Ui.Button(obj, Theme.PaperDeep, 70f);
        var content = primary ? Color.White : Theme.Ink;
        var left = 40f;
        if (icon != null)
        {
            var iconObj = Ui.Place(rt, "Icon", obj, new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(48f, 0f));
            iconImage = Ui.Icon(iconObj, icon, content);
            left = 130f;
        }

        var labelObj = Ui.Fill(rt, "Label", obj, left, 14f, 40f, 14f);
        var label = Ui.Label(labelObj, "", 54f, content, bold: true);
        if (key.Length > 0)
        {
            Ui.Localize(label, key, a); // an empty key: the label is written by its popup
        }
        obj.AddComponent<SoundButton>();
        if (primary)
        {
            obj.AddComponent<MainAction>();
        }

        return button;
    }
}

/*
 * Lays out the daily bonus card from a day count and connects the popup, its tiles and the collect
 * control through events. Build asks PopupBuilder for the popup; Content fills the card from top
 * to bottom, calling Tile for each day, and the resulting tile array is handed to the popup. From
 * then on events drive the looks: showing the popup decides whether collect is usable, collecting
 * disables it and plays the sound, and a tile restyles itself when its item reports a new state.
 */
using System.Numerics;
using Kro_Audio;
using Kro_Popup;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.DailyBonus;
using Tallygrid.Game.Popup;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The daily bonus popup's parts that flows and tests reach.</summary>
public sealed class DailyBonusPopupParts
{
    public required PopupParts Parts { get; init; }
    public required DailyBonusPopup Popup { get; init; }
    public required Button Collect { get; init; }
    public required Button Close { get; init; }
}

/// <summary>
/// Builds the daily bonus popup: a tile per day of the cycle (days 1 to 6 in two rows of three,
/// the last day's chest across the bottom), each collected, today's or locked, and the collect
/// control. Enter or Space collects, Esc closes; collecting bursts the tile, plays the reward sound
/// and closes the popup a second later.
/// </summary>
public static class DailyBonusPopupBuilder
{
    public const string Id = "daily_bonus";

    /// <summary>
    /// Three tiles and two gaps take 3 * 270 + 2 * 30 = 870 of the card's 1000, leaving 65 on
    /// either side.
    /// </summary>
    private static readonly Vector2 TileSize = new(270f, 290f);
    private const float TileGap = 30f;
    private const float FirstRowTop = 460f;
    private const float WideHeight = 250f;

    public static DailyBonusPopupParts Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer, int days)
    {
        // The card's height is fixed while its content grows with the day count. Seven days put
        // the collect control at 1410 of 1580; ten would put it at 1730, so a cycle longer than
        // nine days needs a taller card.
        var parts = PopupBuilder.Create<DailyBonusPopup, (DailyBonusItem[] Tiles, Button Collect, Button Close)>(rt, container, layer, Id,
            new Vector2(1000f, 1580f), card => Content(rt, a, card, days), (p, c) => p._arrDailyBonusItem = c.Tiles);
        var popup = (DailyBonusPopup)parts.Popup;
        // The tiles are discarded here because the popup already received them in the callback
        // above.
        var (_, collect, close) = parts.Content;
        collect.OnClick.AddListener(popup.In_Collect_Bonus);

        // The collect control is usable only while there is something to collect; otherwise it fades.
        var collectGroup = collect.GameObject.AddComponent<CanvasGroup>();
        // Sets the flag and the fade together, so the control cannot look usable while it is
        // disabled. The group's alpha fades the label and icon along with the face.
        void CollectUsable(bool usable)
        {
            collect.Interactable = usable;
            collectGroup.Alpha = usable ? 1f : 0.45f;
        }

        // Checked at each showing, since the popup is built once and what can be collected changes
        // between showings.
        popup.onShowEvent.AddListener(() => CollectUsable(popup.CanCollect));
        popup._onCollectedEvent.AddListener(() => CollectUsable(false));
        // Without an audio manager the sound is skipped and collecting goes on.
        popup._onCollectedEvent.AddListener(() => AudioManager.Instance?.Play(SoundLibrary.Hint));

        var keys = parts.Popup.GameObject.AddComponent<PopupKeys>(k => k.popup = popup);
        // Keys call the popup directly and bypass the button's Interactable flag, so a condition
        // placed on the button alone does not hold for Enter and Space.
        keys.onKey.AddListener(key =>
        {
            if (key is Key.Enter or Key.Space)
            {
                popup.In_Collect_Bonus();
            }
        });

        return new DailyBonusPopupParts { Parts = parts, Popup = popup, Collect = collect, Close = close };
    }

    /// <summary>The card's content: emblem, title, the day tiles, the collect and close controls.</summary>
    private static (DailyBonusItem[] Tiles, Button Collect, Button Close) Content(Runtime rt, GameAssets a, SceneObject card, int days)
    {
        PopupBuilder.Emblem(rt, card, SpriteNames.Gift, Theme.AccentSoft, Theme.Accent, top: 50f);
        PopupBuilder.Line(rt, a, card, TextKeys.DailyBonusTitle, 258f, 100f, 76f, Theme.Ink, bold: true);
        PopupBuilder.Line(rt, a, card, TextKeys.DailyBonusText, 356f, 70f, 42f, Theme.InkSoft);

        var closeObj = Ui.Place(rt, "Close", card, new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(-40f, 40f));
        var close = Ui.Button(closeObj, Theme.PaperDeep, 55f);
        Ui.Icon(Ui.Fill(rt, "Icon", closeObj, 30f, 30f, 30f, 30f), SpriteNames.Close, Theme.Ink);
        closeObj.AddComponent<SoundButton>();
        // Closing goes through the general close-last-popup component, not through a method of
        // this popup.
        var closer = closeObj.AddComponent<ButtonCloseLastPopup>();
        close.OnClick.AddListener(closer.OnClosePopup);

        // Rows of three; a last day left alone in its row takes the whole row.
        var tiles = new DailyBonusItem[days];
        // True for 1, 4, 7 and so on. With 8 days the last row holds two ordinary tiles in the
        // left and middle columns.
        var wideLast = days % 3 == 1;
        for (var i = 0; i < days; i++)
        {
            var wide = wideLast && i == days - 1;
            // Integer division gives the row and the remainder the column. Index 4 (day 5) is row
            // 1, column 1: top 460 + 320 = 780, offset 0 from the centre. The outer columns lie at
            // -300 and 300.
            var top = FirstRowTop + (i / 3) * (TileSize.Y + TileGap);
            tiles[i] = wide
                ? Tile(rt, a, card, i, new Vector2(3f * TileSize.X + 2f * TileGap, WideHeight), new Vector2(0f, top), wide: true)
                : Tile(rt, a, card, i, TileSize, new Vector2(((i % 3) - 1) * (TileSize.X + TileGap), top), wide: false);
        }

        // Rounds up to whole rows. For 7 days: 3 rows, so 460 + 2 * 320 + 250 + 60 = 1410; for 6
        // days: 2 rows, so 460 + 320 + 290 + 60 = 1130. The last row counts with its own height,
        // as the wide tile is lower.
        var rows = (days + 2) / 3;
        var collectTop = FirstRowTop + (rows - 1) * (TileSize.Y + TileGap) + (wideLast ? WideHeight : TileSize.Y) + 60f;
        var collect = PopupBuilder.Action(rt, a, card, "DailyBonusCollect", TextKeys.Claim, collectTop, primary: true, icon: SpriteNames.Hint);
        // White adds no tint of its own, which leaves the disabled look to the fade set in Build.
        collect.DisabledColor = Color.White;
        return (tiles, collect, close);
    }

    /// <summary>One day: its number, the reward's picture and amount, and the three looks of its state.</summary>
    private static DailyBonusItem Tile(Runtime rt, GameAssets a, SceneObject card, int index, Vector2 size, Vector2 offset, bool wide)
    {
        var tile = Ui.Place(rt, "DailyBonusDay" + (index + 1), card, new Vector2(0.5f, 0f), size, offset);
        var face = Ui.ShadowedFace(rt, tile, Theme.Tile, 36f, 6f);
        // Negative insets let the ring stand 4 outside the tile, and its radius of 40 is the
        // tile's 36 plus those 4, so the corners stay parallel.
        var ring = Ui.Fill(rt, "Ring", tile, -4f, -4f, -4f, -4f);
        var ringImage = Ui.Panel(ring, Theme.Warm, 40f);
        ringImage.OutlineWidth = 7f;

        var dayLabel = Ui.Label(Ui.Place(rt, "Day", tile, new Vector2(0.5f, 0f), new Vector2(size.X - 30f, 60f), new Vector2(0f, 16f)),
            "", 40f, Theme.Ink, bold: true);
        var iconSize = wide ? 150f : 120f;
        var iconObj = Ui.Place(rt, "Reward", tile, new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(0f, wide ? 6f : 4f));
        var icon = Ui.Icon(iconObj, SpriteNames.Hint, Theme.Warm);
        var amountLabel = Ui.Label(Ui.Place(rt, "Amount", tile, new Vector2(0.5f, 1f), new Vector2(size.X - 30f, 64f), new Vector2(0f, -14f)),
            "", 50f, Theme.Ink, bold: true);
        if (wide)
        {
            // The chest sits in the middle with the day on its left and the amount on its right.
            dayLabel.Transform.Place(new Vector2(0f, 0.5f), new Vector2(250f, 70f), new Vector2(40f, 0f));
            dayLabel.Alignment = TextAlignment.Left;
            amountLabel.Transform.Place(new Vector2(1f, 0.5f), new Vector2(250f, 80f), new Vector2(-40f, 0f));
            amountLabel.Alignment = TextAlignment.Right;
            amountLabel.FontSize = 60f;
        }

        var check = Ui.Place(rt, "Collected", tile, new Vector2(1f, 0f), new Vector2(64f, 64f), new Vector2(14f, -14f));
        Ui.Panel(check, Theme.Accent, 32f);
        Ui.Icon(Ui.Fill(rt, "Icon", check, 12f, 12f, 12f, 12f), SpriteNames.Check, Color.White);
        // Shares the corner with the collected badge, so the two must not be shown together; Look
        // turns on at most one of them.
        var lockBadge = Ui.Place(rt, "Lock", tile, new Vector2(1f, 0f), new Vector2(64f, 64f), new Vector2(14f, -14f));
        Ui.Panel(lockBadge, Theme.Shadow, 32f);
        Ui.Icon(Ui.Fill(rt, "Icon", lockBadge, 14f, 12f, 14f, 14f), SpriteNames.Lock, Theme.InkSoft);

        var burst = Ui.Place(rt, "Burst", tile, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f)).AddComponent<ParticleBurst>(p =>
        {
            p.Count = 26;
            p.StartColor = Theme.Gold;
            p.EndColor = Theme.Warm.WithAlpha(0f);
            p.MinSpeed = 260f;
            p.MaxSpeed = 560f;
            p.Lifetime = 0.8f;
            p.StartSize = 22f;
            p.EndSize = 4f;
            p.Sprite = new Sprite(SpriteNames.Star);
        });

        var item = tile.AddComponent<DailyBonusItem>(d =>
        {
            d._dayText = dayLabel;
            d._arrResourceIcon = [icon];
            d._arrResourceAmountText = [amountLabel];
            d._textLookup = a.Texts.SearchWord.Search;
        });

        // Sets every colour and all three markers on each call, so a tile can go from any state to
        // any other without traces of the previous one.
        void Look(Color faceColor, Color iconColor, Color textColor, bool current, bool collected, bool locked)
        {
            face.Color = faceColor;
            icon.Color = iconColor;
            dayLabel.Color = textColor;
            amountLabel.Color = textColor;
            ring.SetActive(current);
            check.SetActive(collected);
            lockBadge.SetActive(locked);
        }

        item._onCompletedEvent.AddListener(() => Look(Theme.AccentSoft, Theme.Accent, Theme.AccentDark, current: false, collected: true, locked: false));
        item._onCurrentEvent.AddListener(() => Look(Theme.Tile, Theme.Warm, Theme.Ink, current: true, collected: false, locked: false));
        item._onLockedEvent.AddListener(() => Look(Theme.PaperDeep, Theme.InkSoft.WithAlpha(0.55f), Theme.InkSoft, current: false, collected: false, locked: true));
        // Tied to the claim and not to the completed state, so days collected earlier do not burst
        // when the popup is shown again.
        item._onClaimEvent.AddListener(burst.Play);
        return item;
    }
}

/*
 * Builds the trophy room popup in two stages: the card's content first, then the popup component,
 * which receives references to that content. Listeners are added last, because they need the
 * finished popup. Control then runs both ways: the snap reports page and scroll changes to the
 * popup, and the arrow buttons call the popup, which holds the snap and the page pool. Pages and
 * the trophies in them come from nested templates, so a year's page is made without the builder
 * being involved again.
 */
using System.Numerics;
using Kro_Audio;
using Kro_Calendar;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Tallygrid.Content.Screens;

/// <summary>The trophy room's parts that tests reach.</summary>
public sealed record TrophyRoom(PopupParts Parts, CalendarTrophiesRoomPopup Popup, UIScrollSnap Snap, SceneObject Viewport,
    Button Prev, Button Next, Button Close, Text Year, ComponentPool PagePool);

/// <summary>
/// Builds the trophy room popup: the year between its arrows, a paged view of the years (one page
/// of twelve month trophies each, swiped with the pointer or moved with the arrows and the arrow
/// keys), and a close control. Pages near the screen take their trophies from a pool.
/// </summary>
public static class TrophyRoomPopupBuilder
{
    public const string PopupId = "trophy_room";
    /// <summary>
    /// Sizes the viewport, the content, the grid cell and each page, so that exactly one page fills
    /// the view. The month places inside a page use their own fixed offsets and do not follow a
    /// change here.
    /// </summary>
    public const float PageWidth = 860f;
    public const float PageHeight = 1000f;
    public const float PageGap = 40f;

    public static TrophyRoom Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer)
    {
        var c = a.Calendar;
        // The first callback builds the content and the second receives its result as k, so the
        // popup's fields can be set from controls that already exist.
        var parts = PopupBuilder.Create<CalendarTrophiesRoomPopup, Content>(rt, container, layer, PopupId, new Vector2(1000f, 1560f),
            card => BuildContent(rt, a, card),
            (p, k) =>
            {
                p._limitedYear = c.LimitedYear;
                p._trophiesPageAmountPool = c.TrophiesPageAmount;
                p._trophiesYearText = k.Year;
                p._trophiesPagePool = k.PagePool;
                p._trophiesScrollSnap = k.Snap;
                p.buttonNextPage = k.Next.GameObject;
                p.buttonPrevPage = k.Prev.GameObject;
            },
            keys: (f, _) => f.ArrowsMoveFocus = false); // Left and Right turn the pages (TrophyRoomKeys); Tab moves the focus.
        // The shared parts expose the popup under a more general type, while the handlers below
        // belong to this class.
        var popup = (CalendarTrophiesRoomPopup)parts.Popup;
        var k = parts.Content;
        k.Snap.OnCurrentPage.AddListener(popup.OnCurrentTrophyPage);
        k.Snap.OnScrollChangeValue.AddListener(popup.OnScrollSnapChangedValue);
        k.Prev.OnClick.AddListener(popup.In_PrevPage);
        k.Next.OnClick.AddListener(popup.In_NextPage);
        // Hides by the same id that the popup was created with, so the two uses of PopupId have to
        // stay equal.
        k.Close.OnClick.AddListener(() => container.Hide(PopupId));
        parts.Card.AddComponent<TrophyRoomKeys>(t => t.popup = popup);
        return new TrophyRoom(parts, popup, k.Snap, k.Viewport, k.Prev, k.Next, k.Close, k.Year, k.PagePool);
    }

    /// <summary>
    /// Carries the controls from the content callback to the field setup and the listeners; Build
    /// then copies them into the public record.
    /// </summary>
    private sealed record Content(UIScrollSnap Snap, SceneObject Viewport, Button Prev, Button Next, Button Close, Text Year, ComponentPool PagePool);

    /// <summary>
    /// Runs before the popup's fields are set and has no access to the popup, which is why the
    /// page, arrow and close handlers are attached in Build.
    /// </summary>
    private static Content BuildContent(Runtime rt, GameAssets a, SceneObject card)
    {
        PopupBuilder.Line(rt, a, card, TextKeys.TrophyRoom, 50f, 100f, 68f, Theme.Ink, bold: true);

        var yearRow = Ui.Place(rt, "YearRow", card, new Vector2(0.5f, 0f), new Vector2(860f, 110f), new Vector2(0f, 160f));
        var prevObj = Ui.Place(rt, "PrevPage", yearRow, new Vector2(0f, 0.5f), new Vector2(110f, 110f));
        var prev = Round(rt, prevObj, SpriteNames.ArrowLeft);
        var nextObj = Ui.Place(rt, "NextPage", yearRow, new Vector2(1f, 0.5f), new Vector2(110f, 110f));
        var next = Round(rt, nextObj, SpriteNames.ArrowRight);
        var year = Ui.Label(Ui.Place(rt, "Year", yearRow, new Vector2(0.5f, 0.5f), new Vector2(400f, 100f)), "", 72f, Theme.Accent, bold: true);

        // The paged view: a clipped viewport whose content the snap moves a page at a time. The grid
        // layout only lends its cell size and gap (the snap places the pages itself).
        var viewport = Ui.Place(rt, "TrophyPages", card, new Vector2(0.5f, 0f), new Vector2(PageWidth, PageHeight), new Vector2(0f, 300f));
        viewport.AddComponent<RectMask>();
        // The panel is invisible but takes raycasts, which gives pointer drags a surface to hit
        // even between the trophies.
        Ui.Panel(viewport, Color.Clear, raycast: true);
        var content = Ui.Node(rt, "Content", viewport);
        // Both anchors and the pivot sit on the same corner, so the size below is an absolute size
        // and not an addition to the viewport's, and the position is measured from that corner.
        content.Transform.AnchorMin = Vector2.Zero;
        content.Transform.AnchorMax = Vector2.Zero;
        content.Transform.Pivot = Vector2.Zero;
        content.Transform.SizeDelta = new Vector2(PageWidth, PageHeight);
        var layout = content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(PageWidth, PageHeight);
            g.Spacing = new Vector2(PageGap, 0f);
            g.Enabled = false;
        });
        // Movement is limited to the horizontal axis, and inertia is off so that the content does
        // not glide on after a release while the snap is bringing a page into place.
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Transform;
            s.Viewport = viewport.Transform;
            s.Horizontal = true;
            s.Vertical = false;
            s.Inertia = false;
        });
        // Needs the grid and the scroll rect made above, so it comes after both. Cell and gap give
        // 860 + 40 = 900 from the start of one page to the next.
        var snap = viewport.AddComponent<UIScrollSnap>(s =>
        {
            s.gridLayoutGroup = layout;
            s.scrollRectComponent = scroll;
        });

        // The store is inactive, so whatever is parented to it stays out of sight. The pool
        // component sits on a separate object, which remains active.
        var store = Ui.Node(rt, "PageStore", card);
        store.SetActive(false);
        var pagePool = Ui.Node(rt, "TrophyPagePool", card).AddComponent<ComponentPool>(p =>
        {
            p.poolTemplate = PageTemplate(a);
            p.poolContainer = store.Transform;
            // Set apart from the page amount that the popup takes from the calendar assets;
            // changing one does not change the other.
            p.amountPool = 3;
        });

        var close = PopupBuilder.Action(rt, a, card, "Close", TextKeys.Close, 1340f, primary: false);
        return new Content(snap, viewport, prev, next, close, year, pagePool);
    }

    /// <summary>One year: twelve places in four rows of three, January first.</summary>
    private static SceneTemplate PageTemplate(GameAssets a) => new("TrophiesPage", rt =>
    {
        // Returned inactive and with an explicit size, since the page is created without a parent
        // to stretch to.
        var page = rt.CreateObject("TrophiesPage", active: false);
        page.Transform.SizeDelta = new Vector2(PageWidth, PageHeight);
        var places = new RectTransform[12];
        for (var i = 0; i < 12; i++)
        {
            // Months fill each row from left to right. For August, i = 7 gives column 1 and row 2,
            // so x = 10 + 290 = 300 and y = 8 + 500 = 508. The last column ends at 850 of 860 and
            // the last row at 994 of 1000.
            var col = i % 3;
            var row = i / 3;
            var place = Ui.Place(rt, "Month" + (i + 1), page, new Vector2(0f, 0f), new Vector2(260f, 236f),
                new Vector2(10f + col * 290f, 8f + row * 250f));
            places[i] = place.Transform;
        }

        page.AddComponent<TrophiesPage>(p =>
        {
            // The page gets a template for trophies and the twelve places to put them in, where
            // index 0 is January.
            p._trophyItemTemplate = ItemTemplate(a);
            p._daysCompletedOnMonthSO = a.Calendar.DaysCompleted;
            p.containers = places;
        });
        return page;
    });

    /// <summary>One month's trophy: its colour on a soft disc when earned, a shadow with a lock when not, and the month's short name.</summary>
    private static SceneTemplate ItemTemplate(GameAssets a) => new("TrophyItem", rt =>
    {
        var item = rt.CreateObject("TrophyItem", active: false);
        // The item takes the size of the month place it is put in, 260 by 236. The disc (176) and
        // the label (52) use 228 of that height, which leaves 8 between them.
        item.Transform.Stretch();
        var disc = Ui.Place(rt, "Disc", item, new Vector2(0.5f, 0f), new Vector2(176f, 176f));
        var (earnedDisc, shadow, earned, lockObj) = CalendarScreenBuilder.TrophyMedal(rt, disc, 30f, 58f, 2f, 13f);
        var label = Ui.Label(Ui.Place(rt, "Month", item, new Vector2(0.5f, 1f), new Vector2(240f, 52f)), "", 40f, Theme.Ink, bold: true);
        item.AddComponent<TrophyItem>(t =>
        {
            t._searchMonthNameSO = a.Calendar.MonthNames;
            t._trophiesImage = a.Calendar.Trophies;
            t._trophyColors = CalendarAssets.TrophyColors;
            // The earned image and the shadow are passed as a pair, and the disc and lock as
            // separate objects, so the component can switch between the two states without finding
            // children by name.
            t._trophyFinish = earned;
            t._trophyUnFinish = shadow;
            t.monthInfoText = label;
            t.lockedObj = lockObj;
            t.earnedObj = earnedDisc;
        });
        return item;
    });

    /// <summary>
    /// Turns an already placed, square object into a round button. Its width sets everything: at
    /// 110 the corner radius is 55, a full circle, and the icon is inset by 28.6 on each side,
    /// leaving about 53. The object must have its size before this call.
    /// </summary>
    private static Button Round(Runtime rt, SceneObject obj, string icon)
    {
        var size = obj.Transform.SizeDelta.X;
        var button = Ui.ShadowedButton(rt, obj, Theme.Tile, size / 2f, 6f);
        Ui.Icon(Ui.Fill(rt, "Icon", obj, size * 0.26f, size * 0.26f, size * 0.26f, size * 0.26f), icon, Theme.Ink);
        obj.AddComponent<SoundButton>();
        return button;
    }
}

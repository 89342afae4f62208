using System.Collections;
using Kro_Calendar;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Kro_Popup;

/// <summary>
/// The trophy room: one page per year, from the first year with trophies to this one, swiped
/// through a scroll snap. Only pages near the screen hold a year's trophies (taken from a pool and
/// given back when the page moves away). It opens on the current year.
/// </summary>
public sealed class CalendarTrophiesRoomPopup : KroPopup
{
    public IntVariableSO? _limitedYear;
    public IntVariableSO? _trophiesPageAmountPool;
    public Text? _trophiesYearText;
    public ComponentPool? _trophiesPagePool;
    public UIScrollSnap? _trophiesScrollSnap;
    public SceneObject? buttonNextPage;
    public SceneObject? buttonPrevPage;
    public bool _triggerRegisterScrollSnap;

    /// <summary>The year shown, once the room has opened.</summary>
    public int ShownYear { get; private set; }

    /// <summary>Whether the opening sequence has placed the room on its page.</summary>
    public bool IsOpened { get; private set; }

    private int LimitedYear => _limitedYear?.intValue ?? 0;

    public override void Show(object? data)
    {
        base.Show(data);
        IsOpened = false;
        StartCoroutine(ShowCoroutine());
    }

    private IEnumerator ShowCoroutine()
    {
        yield return new WaitForSeconds(0.02f);
        var pages = Math.Max(1, _trophiesPageAmountPool?.intValue ?? 1);
        if (!_triggerRegisterScrollSnap && _trophiesScrollSnap != null)
        {
            _trophiesScrollSnap.Setup(pages);
            _triggerRegisterScrollSnap = true;
        }

        yield return new WaitForSeconds(0.04f);
        var last = (_trophiesScrollSnap?.GetTotalPage ?? pages) - 1;
        _trophiesScrollSnap?.SetPage(last);
        OnCurrentTrophyPage(last);

        // Every page shown again reads the records anew (a month may have been completed since).
        RefreshVisiblePages();
        IsOpened = true;
    }

    /// <summary>The year of the page and the arrows that can move from it.</summary>
    public void OnCurrentTrophyPage(int currentPage)
    {
        ShownYear = currentPage + LimitedYear;
        if (_trophiesYearText != null)
        {
            _trophiesYearText.Value = ShownYear.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        buttonPrevPage?.SetActive(currentPage > 0);
        buttonNextPage?.SetActive(currentPage < (_trophiesScrollSnap?.GetTotalPage ?? 1) - 1);
    }

    /// <summary>Fills pages that came near the screen and empties those that left it.</summary>
    public void OnScrollSnapChangedValue(List<ScrollSnapSendData> scrollSnapSendDatas)
    {
        foreach (var entry in scrollSnapSendDatas)
        {
            var holder = entry.obj;
            if (entry.visible && holder.Children.Count == 0)
            {
                var page = _trophiesPagePool?.GetObjectPool<TrophiesPage>(holder.Transform);
                if (page != null)
                {
                    page.Transform.Stretch();
                    page.Setup(entry.index + LimitedYear);
                    page.GameObject.SetActive(true);
                }
            }
            else if (!entry.visible && holder.Children.Count > 0)
            {
                for (var i = holder.Children.Count - 1; i >= 0; i--)
                {
                    _trophiesPagePool?.ReturnObjectToPool(holder.Children[i]);
                }
            }
        }
    }

    private void RefreshVisiblePages()
    {
        if (_trophiesScrollSnap == null)
        {
            return;
        }

        foreach (var holder in _trophiesScrollSnap.GetPoolsContainer)
        {
            foreach (var child in holder.GameObject.Children)
            {
                var page = child.GetComponent<TrophiesPage>();
                page?.Setup(page._currentYear);
            }
        }
    }

    public void In_NextPage() => _trophiesScrollSnap?.OnNextPage(true);

    public void In_PrevPage() => _trophiesScrollSnap?.OnPrevPage(true);
}

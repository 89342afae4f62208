using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;

namespace Kro_Calendar;

/// <summary>One month's trophy in the trophy room: the trophy, its unearned look over it, and the month's short name.</summary>
public sealed class TrophyItem : SceneComponent
{
    public SearchMonthNameSO? _searchMonthNameSO;
    public SpriteDataContainerSO? _trophiesImage;

    /// <summary>Colours of the twelve earned trophies, January first.</summary>
    public Color[] _trophyColors = [];

    public Image? _trophyFinish;
    public Image? _trophyUnFinish;
    public Text? monthInfoText;

    /// <summary>Shown with the unearned look (for instance a lock).</summary>
    public SceneObject? lockedObj;

    /// <summary>Shown with the earned look.</summary>
    public SceneObject? earnedObj;

    public int Index { get; private set; }

    public bool MonthCompleted { get; private set; }

    public void Setup(int index, bool monthCompleted)
    {
        Index = index;
        MonthCompleted = monthCompleted;
        var sprite = _trophiesImage?.Search(index).image;
        if (_trophyFinish != null)
        {
            _trophyFinish.Sprite = sprite;
            _trophyFinish.Color = CalendarTrophy.TrophyColor(_trophyColors, index);
            _trophyFinish.GameObject.SetActive(monthCompleted);
        }

        if (_trophyUnFinish != null)
        {
            _trophyUnFinish.Sprite = sprite;
            _trophyUnFinish.GameObject.SetActive(!monthCompleted);
        }

        lockedObj?.SetActive(!monthCompleted);
        earnedObj?.SetActive(monthCompleted);
        if (monthInfoText != null)
        {
            var word = _searchMonthNameSO?.Search(index + 1) ?? "";
            monthInfoText.Value = word.Length > 3 ? word[..3] : word;
        }
    }
}

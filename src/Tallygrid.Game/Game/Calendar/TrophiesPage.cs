using Tallygrid.Engine;

namespace Kro_Calendar;

/// <summary>One year of the trophy room: twelve trophies, January first, earned where the month was completed.</summary>
public sealed class TrophiesPage : SceneComponent
{
    public SceneTemplate? _trophyItemTemplate;
    public DaysCompletedOnMonthSO? _daysCompletedOnMonthSO;

    /// <summary>Twelve parents, one per month, January first.</summary>
    public RectTransform[] containers = [];

    public int _currentYear;
    public readonly List<TrophyItem> trophyItems = new();

    public void Setup(int currentYear)
    {
        _currentYear = currentYear;
        if (trophyItems.Count == 0 && _trophyItemTemplate != null)
        {
            foreach (var container in containers)
            {
                var obj = _trophyItemTemplate.Instantiate(Runtime, container.GameObject);
                obj.SetActive(true);
                var item = obj.GetComponent<TrophyItem>();
                if (item != null)
                {
                    trophyItems.Add(item);
                }
            }
        }

        for (var i = 0; i < trophyItems.Count; i++)
        {
            trophyItems[i].Setup(i, _daysCompletedOnMonthSO?.IsMonthCompleted(i + 1, currentYear) ?? false);
        }
    }
}

using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Kro_Calendar;

/// <summary>
/// Keyboard use of the calendar: the arrows move the selected day (a week up or down), Enter or
/// Space plays it, P and N show the previous and next month, T today, R opens the trophy room
/// (Esc is the screen's back, run by the scene's back key). Only while the calendar owns input (no
/// popup, no ad over it).
/// </summary>
public sealed class CalendarKeyboard : KeyListener
{
    public CalendarGenerator? calendar;
    public CalendarScene? scene;
    public Action? onTrophyRoom;

    // The last frame on which something else owned input: the key that closed a popup must not act here as well.
    private long _popupFrame = -10;

    protected override void Update()
    {
        if (!ScreenStack.OwnsInput(this))
        {
            _popupFrame = Runtime.Time.FrameCount;
        }
    }

    protected override void OnKey(Key key)
    {
        if (!ScreenStack.OwnsInput(this) || _popupFrame >= Runtime.Time.FrameCount - 1 ||
            calendar == null || !calendar.IsReady)
        {
            return;
        }

        switch (key)
        {
            case Key.Left: Move(-1); break;
            case Key.Right: Move(1); break;
            case Key.Up: Move(-7); break;
            case Key.Down: Move(7); break;
            case Key.Enter or Key.Space: scene?.OnPlayDaily(); break;
            case Key.P: calendar.OnPrevMonth(); break;
            case Key.N: calendar.OnNextMonth(); break;
            case Key.T: calendar.OnDateNow(); break;
            case Key.R: onTrophyRoom?.Invoke(); break;
        }
    }

    // Moves within the month shown, to the nearest playable day in that direction.
    private void Move(int days)
    {
        var selected = calendar!.SelectedDayItem;
        if (selected == null)
        {
            return;
        }

        var target = selected.GetDateTime.Day + days;
        var count = calendar.calendarItemsOnMonth.Count;
        target = Math.Clamp(target, 1, count);
        calendar.SelectDay(target);
    }
}

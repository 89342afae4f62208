using Tallygrid.Engine;

namespace Tallygrid.Events;

public static class GameEventUtility
{
    /// <summary>
    /// Names the record after <paramref name="behaviour"/>'s object, sets its action to
    /// <paramref name="listener"/> and subscribes it. The action is replaced even when the record is
    /// already subscribed: it keeps its place, no duplicate is added, and the new action is called.
    /// </summary>
    public static void SubscribeEvent(SceneComponent behaviour, GameEventSO onGameEvent, GameEventData gameEventData,
        Action<object> listener)
    {
        gameEventData.listener = behaviour.Name;
        gameEventData.action = listener;
        onGameEvent.Subscribe(gameEventData);
    }
}

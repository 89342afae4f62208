using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Game.Scenes;
using Tallygrid.Utility;

namespace Tallygrid.Game.Popup;

/// <summary>
/// Holds the popups that open by themselves at start-up (the daily bonus) until the player can
/// take them: the home screen is on top, no tutorial game is under way, no other popup is open and
/// no ad covers the screen.
/// A first start's tutorial, a game started straight from the command line or a dialog the player
/// opened is therefore never covered; the popup opens as soon as the player is back home.
/// Requests open one per frame, in the order made; the same id waits only once.
/// </summary>
public sealed class StartupPopupGate : SceneComponent
{
    /// <summary>The home screen: requests wait while another screen is on top of it.</summary>
    internal StackScreen? _homeScreen;

    /// <summary>Set while a tutorial game is played: requests wait.</summary>
    internal BoolVariableSO? _isTutorial;

    private readonly List<string> _waiting = new();
    private readonly Dictionary<string, object?> _data = new();

    public IReadOnlyList<string> Waiting => _waiting;

    /// <summary>Asks for the popup <paramref name="popupId"/> to open once the player is free to see it.</summary>
    public void In_Request(string popupId) => Request(popupId, null);

    /// <summary>As <see cref="In_Request(string)"/>, handing <paramref name="data"/> to the popup when it opens.</summary>
    public void Request(string popupId, object? data)
    {
        if (!string.IsNullOrEmpty(popupId) && !_waiting.Contains(popupId))
        {
            _waiting.Add(popupId);
            _data[popupId] = data;
            TryOpen();
        }
    }

    /// <summary>Whether a start-up popup may open now.</summary>
    public bool IsClear =>
        (_homeScreen == null || (ScreenStack.Of(Runtime) is { } stack ? stack.Top == _homeScreen : _homeScreen.Root.ActiveInHierarchy))
        && (_isTutorial == null || !_isTutorial.VariableCustom)
        && KroPopupContainer.InstanceOrNull is { LastPopup: null }
        && !InputCover.AnyOpen(Runtime);

    protected override void Update() => TryOpen();

    private void TryOpen()
    {
        if (_waiting.Count == 0 || !IsClear)
        {
            return;
        }

        var id = _waiting[0];
        _waiting.RemoveAt(0);
        _data.Remove(id, out var data);
        KroPopupContainer.Instance?.ShowPopup(id, data);
    }
}

using Tallygrid.Engine.Storage.History;
using Tallygrid.Engine.UI;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Popup;

/// <summary>One game in the progress view's list: when, what, how it ended and its time. A click shows its details.</summary>
public sealed class HistoryRowItem : UIScrollItem
{
    public Text? date;
    public Text? mode;
    public Text? result;
    public Text? time;
    public Func<ProgressPopup?>? popup;

    public GameRecord? Game { get; private set; }

    public override void Setup(object data)
    {
        if (data is not GameRecord game || popup?.Invoke() is not { } view)
        {
            return;
        }

        Game = game;
        date!.Value = view.ListDateText(game.Ended);
        mode!.Value = view.GameModeText(game);
        result!.Value = view.ResultText(game.Result);
        time!.Value = ProgressPopup.TimeText(game.PlaySeconds);
    }

    public void OnClicked() => popup?.Invoke()?.In_ShowGame(cellIndex);
}

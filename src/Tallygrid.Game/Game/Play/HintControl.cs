using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Grid;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Play;

/// <summary>
/// The hint control: a tap spends one hint and reveals a cell; with none left, a rewarded video
/// earns one. While a hint is still in flight (its cell not yet decided) further taps do nothing,
/// so one hint never costs two. A practice game (the tutorial) spends its own hints and offers no
/// video when they are gone.
/// </summary>
public sealed class HintControl : SceneComponent
{
    /// <summary>Seconds a hint takes to land: the board decides the hinted cell 0.45 s after the tap.</summary>
    public const float HintFlight = 0.5f;

    public IntSaveAndLoadSO? hintAmount;
    public BoardLogicGame? board;
    public VideoAdsSO? rewardVideo;
    private double _busyUntil = double.MinValue;

    /// <summary>Fired when a hint is spent on the board (not when one is earned by a video).</summary>
    public readonly Engine.WiredCallback onHintSpent = new();

    public bool InFlight => Runtime.Time.Time < _busyUntil;

    /// <summary>Gives back hints that were spent but cancelled before they landed (bound to the rules' cancel callback).</summary>
    public void In_HintsCancelled(int count)
    {
        _busyUntil = double.MinValue;
        if (count > 0)
        {
            board?.ChangeHints(count);
        }
    }

    public void In_HintClicked()
    {
        if (board == null || hintAmount == null || InFlight || board.IsWin || board.CellsCorrect.Count == 0)
        {
            return;
        }

        if (board.HintsLeft > 0)
        {
            board.ChangeHints(-1);
            _busyUntil = Runtime.Time.Time + HintFlight;
            board.OnHintClicked();
            onHintSpent.Invoke();
            return;
        }

        if (rewardVideo == null || board.IsPractice)
        {
            return;
        }

        // The ad panel covers the screen while it plays; the service calls back only for a video
        // watched to the end, and that earns one hint.
        rewardVideo.WatchVideo(() =>
        {
            hintAmount.UpdateAmount(1);
            board.ShowHintAmount();
        });
    }
}

/*
 * Keeps one line's target sum and switches the label's look through wired callbacks, with
 * _isCompleted deciding which look returns when the tutorial lock lifts.
 */
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.Game.Cell;

/// <summary>One target label beside the grid: the sum of a row's or a column's correct cells.</summary>
public sealed class CellSumObj : SceneComponent
{
    internal RectTransform? _bkgRotation;
    internal Text _numText = null!;
    internal int _sumNumber;
    internal readonly WiredCallback _onSetupEvent = new();
    internal readonly WiredCallback _onCompletedEvent = new();
    internal readonly WiredCallback _onLockedTutorialEvent = new();
    internal bool _isCompleted;

    public int SumNumber => _sumNumber;

    public bool IsCompleted => _isCompleted;

    public void Setup(int sumNumber, bool isCol)
    {
        _sumNumber = sumNumber;
        _numText.Value = StringBuilderUtility.Append(sumNumber);
        if (_bkgRotation != null)
        {
            // Written in both cases, so a label reused for a row loses the 90 of an earlier
            // column.
            _bkgRotation.Rotation = isCol ? 90f : 0f;
        }

        _onSetupEvent.Invoke();
        // Without this reset, a reused label would replay the completed callback on Locked(false).
        _isCompleted = false;
    }

    public void Completed()
    {
        _onCompletedEvent.Invoke();
        _isCompleted = true;
    }

    public void Locked(bool visible)
    {
        if (visible)
        {
            // Leaves _isCompleted untouched, so unlocking can still tell a finished line from an
            // open one.
            _onLockedTutorialEvent.Invoke();
        }
        else if (_isCompleted)
        {
            _onCompletedEvent.Invoke();
        }
        else
        {
            _onSetupEvent.Invoke();
        }
    }
}

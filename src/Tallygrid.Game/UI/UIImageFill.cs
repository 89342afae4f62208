using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>
/// A progress bar: an image filled to current / total, and labels that read "current/total"
/// (3 of 10 reads 3/10) or the current amount alone.
/// </summary>
public sealed class UIImageFill : SceneComponent
{
    /// <summary>Show the amounts as whole numbers rounded down (else in the default number format).</summary>
    internal bool _usedIntProgress;

    /// <summary>Labels show the current amount alone.</summary>
    internal bool _onlyShowCurrentAmount;

    public float currentAmount;

    public float totalAmount;

    /// <summary>The fill shown, 0 to 1.</summary>
    public float currentFillAmount;

    /// <summary>The fill of one unit: 1 / total.</summary>
    public float percent;

    /// <summary>The labels that show the progress; missing entries are skipped.</summary>
    public Text?[] arrProgress = Array.Empty<Text?>();

    /// <summary>The filled image.</summary>
    internal Image? _imageFillAmount;

    protected override void Start() => SetImageFill(currentFillAmount);

    /// <summary>
    /// Stores both amounts, fills the image to current / total and shows the text. A total of 0 or
    /// less has no meaningful fill: the image is left empty and the text still shows the amounts.
    /// </summary>
    public void SetFillAmount(float totalAmount, float currentAmount)
    {
        this.totalAmount = totalAmount;
        this.currentAmount = currentAmount;
        percent = totalAmount > 0f ? 1f / totalAmount : 0f;
        currentFillAmount = percent * currentAmount;
        SetImageFill(currentFillAmount);
        ProgressInfoDisplay();
    }

    /// <summary>Fills the image directly and shows the text of the stored amounts, which are kept.</summary>
    public void SetCurrentFillAmount(float currentFillAmount)
    {
        this.currentFillAmount = currentFillAmount;
        SetImageFill(currentFillAmount);
        ProgressInfoDisplay();
    }

    /// <summary>Shows the stored amounts on the labels.</summary>
    public void ProgressInfoDisplay()
    {
        if (_usedIntProgress)
        {
            DisplayProgressInfo(StringBuilderUtility.Append((int)MathF.Floor(currentAmount)),
                StringBuilderUtility.Append((int)MathF.Floor(totalAmount)));
        }
        else
        {
            DisplayProgressInfo(StringBuilderUtility.Append(currentAmount), StringBuilderUtility.Append(totalAmount));
        }
    }

    /// <summary>Sets every label to the current amount alone, or to current "/" total.</summary>
    public void DisplayProgressInfo(string strCurrentAmount, string strTotalAmount)
    {
        var value = _onlyShowCurrentAmount
            ? strCurrentAmount
            : StringBuilderUtility.AppendJoin(strCurrentAmount, "/", strTotalAmount);
        foreach (var label in arrProgress)
        {
            if (label != null)
            {
                label.Value = value;
            }
        }
    }

    private void SetImageFill(float fill)
    {
        if (_imageFillAmount != null)
        {
            _imageFillAmount.FillAmount = float.IsNaN(fill) ? 0f : fill;
        }
    }
}

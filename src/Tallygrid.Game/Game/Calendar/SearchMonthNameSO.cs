using Kro_Localized;
using Tallygrid.Engine;

namespace Kro_Calendar;

/// <summary>Month names in the current language: month 1 is January.</summary>
public sealed class SearchMonthNameSO : DataAsset
{
    public LocalizedSearchWordSO? _localizedSearchWordSO;

    /// <summary>The twelve word keys, January first.</summary>
    public string[] _arrMonthName =
    [
        "january", "february", "march", "april", "may", "june", "july", "august", "september", "october", "november", "december",
    ];

    /// <summary>The word of month <paramref name="monthIndex"/> (1 to 12); empty outside that range.</summary>
    public string Search(int monthIndex)
    {
        if (monthIndex < 1 || monthIndex > _arrMonthName.Length)
        {
            return "";
        }

        var key = _arrMonthName[monthIndex - 1];
        return _localizedSearchWordSO?.Search(key) ?? key;
    }
}

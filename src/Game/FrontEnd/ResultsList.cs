using System.Globalization;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// A location's results list as stored under "result_" + location: one number per sector in sector order, joined by
/// ';' with no trailing separator; 0 not passed, above 0 passed with the result of the last win there.
/// </summary>
public static class ResultsList
{
    /// <summary>
    /// The entries of a stored list, at least <paramref name="count"/> of them: missing entries (a list written before
    /// the location gained sectors, or a location no selector made a list for) and entries that are not numbers read as 0.
    /// </summary>
    public static int[] Parse(string text, int count)
    {
        var items = text.Length == 0 ? [] : text.Split(';');
        var results = new int[Math.Max(count, items.Length)];
        for (var i = 0; i < items.Length; i++)
        {
            results[i] = int.TryParse(items[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
        }

        return results;
    }

    public static string Format(IEnumerable<int> results) => string.Join(';', results.Select(r => r.ToString(CultureInfo.InvariantCulture)));

    /// <summary>One "0" per sector.</summary>
    public static string Fresh(int count) => Format(new int[count]);
}

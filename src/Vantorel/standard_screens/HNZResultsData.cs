/*
 * Holds the table's titles and rows as plain data; titles and rows start empty instead of null,
 * while a cell's value may be null.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The two-column table handed to the results screen.</summary>
public sealed class HNZResultsData
{
    public sealed class HNZResultDataRow
    {
        public string rowTitle = "";
        public HNZIResultsValue? leftColumnValue, rightColumnValue;
    }

    public string leftColumnTitle = "", rightColumnTitle = "";
    public HNZResultDataRow[] resultRows = Array.Empty<HNZResultDataRow>();
}

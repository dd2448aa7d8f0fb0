using System.Globalization;

namespace KwixBird.Server.Web;

/// <summary>Which page of a board is shown: its number from 1, the number of pages, and the rows each holds.</summary>
internal sealed record Paging(int Page, int Pages, int RowsPerPage)
{
    public const int MaxRowsPerPage = 100;

    public int Offset => (Page - 1) * RowsPerPage;

    /// <summary>
    /// The page a request's "page" names on a board of <paramref name="total"/> rows (no number: the first), or why
    /// there is no such page. An empty board still has its one, empty, page.
    /// </summary>
    public static (Paging? Paging, string? Fault) Of(string? page, long total, int rowsPerPage)
    {
        rowsPerPage = Math.Clamp(rowsPerPage, 1, MaxRowsPerPage);
        int pages = (int)Math.Min(int.MaxValue, Math.Max(1, (total + rowsPerPage - 1) / rowsPerPage));
        if (page is null)
        {
            return (new Paging(1, pages, rowsPerPage), null);
        }
        if (!int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
        {
            return (null, "The page must be a whole number from 1.");
        }
        return number > pages
            ? (null, string.Create(CultureInfo.InvariantCulture, $"There is no page {number}: this board has {pages} {(pages == 1 ? "page" : "pages")}."))
            : (new Paging(number, pages, rowsPerPage), null);
    }
}

/*
 * Reads the page number from the query and renders the links to its neighbours.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Fathom.Server.Operator;

/// <summary>?page=N (from 1) and the links to the pages around it.</summary>
public static class Paging
{
    public const int Size = 25;

    /// <summary>
    /// NumberStyles.None takes digits only, so "-2", "+3" and " 4" count as page 1, as do a missing
    /// value, 0 and 100001.
    /// </summary>
    public static int Page(HttpRequest request) =>
        int.TryParse(request.Query["page"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int page) && page is >= 1 and <= 100_000 ? page : 1;

    public static string Links(string path, int page, bool hasMore) =>
        "<p class=\"paging\">"
        + (page > 1 ? $"<a href=\"{path}?page={page - 1}\">&larr; Newer</a>" : "<span></span>")
        + $"<span>Page {page}</span>"
        + (hasMore ? $"<a href=\"{path}?page={page + 1}\">Older &rarr;</a>" : "<span></span>")
        + "</p>";
}

namespace Kestal;

/// <summary>
/// The page arithmetic of the debug overlay: its tab bar and the paged lists of its sections. Kept apart from the
/// drawing so the edge cases (no item, exact multiples) can be checked without a window.
/// </summary>
public static class DebugPages
{
    /// <summary>Rows of a paged list; a list of exactly ten fits on one page without a page bar.</summary>
    public const int itemsPerPage = 9;

    /// <summary>Items on one page of a list of <paramref name="_count"/>: 10 for exactly 10, else 9.</summary>
    public static int ItemsPerPage(int _count) => _count == itemsPerPage + 1 ? itemsPerPage + 1 : itemsPerPage;

    /// <summary>Whether the list shows its page bar (every list but one of exactly ten).</summary>
    public static bool HasPageBar(int _count) => _count != itemsPerPage + 1;

    /// <summary>
    /// Pages of a list of <paramref name="_count"/> items at <paramref name="_perPage"/> a page, at least 1: an empty
    /// list is one empty page, so the page never goes below 0 and the bar never reads "1/0".
    /// </summary>
    public static int PageCount(int _count, int _perPage)
    {
        // At least one page: with none, ">" clamped to page -1 (or threw) and the bar read "1/0".
        if (_perPage <= 0 || _count <= 0)
            return 1;
        return (_count + _perPage - 1) / _perPage;
    }

    /// <summary>The page after "&lt;": one back, never below the first.</summary>
    public static int Previous(int _page, int _pages) => Math.Clamp(_page - 1, 0, Math.Max(0, _pages));

    /// <summary>The page after "&gt;": one on, never past the last.</summary>
    public static int Next(int _page, int _pages) => Math.Clamp(_page + 1, 0, Math.Max(0, _pages - 1));

    /// <summary>
    /// The first item of a page and the end (exclusive) of its items in a list of <paramref name="_count"/>. A page
    /// past the list's last (the list shrank while it was shown) is brought back to the last one, so the rows and the
    /// way back never vanish.
    /// </summary>
    public static void Window(int _count, ref int _page, out int _first, out int _end)
    {
        int perPage = ItemsPerPage(_count);
        _page = Math.Clamp(_page, 0, PageCount(_count, perPage) - 1);
        _first = _page * perPage;
        _end = Math.Min(_count, _first + perPage);
    }

    /// <summary>Tabs on one row of the tab bar: 9 in landscape, 5 in portrait.</summary>
    public static int TabsPerRow(bool _landscape) => _landscape ? 9 : 5;

    /// <summary>
    /// Tabs on one page of the bar for <paramref name="_shown"/> sections: all of them when they fill the row exactly,
    /// otherwise one place stays free for the page button.
    /// </summary>
    public static int TabsPerPage(int _shown, int _perRow) => _shown == _perRow ? _shown : Math.Min(_perRow - 1, _shown);

    // Rounded up: adding one page to the whole pages showed an empty page whenever the count was a multiple of n.
    /// <summary>Pages of the tab bar, at least 1.</summary>
    public static int TabPages(int _shown, int _perPage) => PageCount(_shown, _perPage);
}

/*
 * Checks the paging arithmetic behind the debug lists and the tab bar through static calls, with
 * no overlay drawn. An item count gives the page size, the size gives the page count, and a page
 * index then gives the range of items to draw. Page indexes start at 0, while the label shown to
 * the user starts at 1.
 */
using Kestal;

namespace Services.Tests;

public sealed class DebugPagesTests
{
    [Theory]
    // items, per page, pages, page bar, items on the last page
    [InlineData(0, 9, 1, true, 0)]
    [InlineData(1, 9, 1, true, 1)]
    [InlineData(9, 9, 1, true, 9)]
    [InlineData(10, 10, 1, false, 10)]
    [InlineData(11, 9, 2, true, 2)]
    [InlineData(18, 9, 2, true, 9)]
    [InlineData(19, 9, 3, true, 1)]
    public void Paged_lists_round_up_and_an_empty_list_is_one_empty_page(int _count, int _perPage, int _pages, bool _bar, int _onLast)
    {
        Assert.Equal(_perPage, DebugPages.ItemsPerPage(_count));
        // Ten items get a page of ten and no bar, while 11 go back to nine a page: two pages, with
        // 2 items on the last.
        int pages = DebugPages.PageCount(_count, DebugPages.ItemsPerPage(_count));
        Assert.Equal(_pages, pages);
        Assert.Equal(_bar, DebugPages.HasPageBar(_count));
        int last = pages - 1;
        // The page goes in by reference because the call may correct it; an index already in range
        // must come back unchanged.
        DebugPages.Window(_count, ref last, out int first, out int end);
        Assert.Equal(pages - 1, last);
        Assert.Equal(_onLast, end - first);
        Assert.Equal(pages - 1, DebugPages.Next(pages - 1, pages));
        Assert.Equal(0, DebugPages.Previous(0, pages));
        Assert.Equal("1/" + _pages, DebugSection.PageLabel(0, pages));
    }

    [Theory]
    // items now, page shown before, page after, first item, end
    [InlineData(10, 1, 0, 0, 10)]
    [InlineData(18, 2, 1, 9, 18)]
    [InlineData(0, 3, 0, 0, 0)]
    [InlineData(11, -1, 0, 0, 9)]
    public void A_page_past_a_list_that_shrank_comes_back_to_its_last_page(int _count, int _page, int _after, int _first, int _end)
    {
        int page = _page;
        DebugPages.Window(_count, ref page, out int first, out int end);
        Assert.Equal((_after, _first, _end), (page, first, end));
    }

    [Theory]
    // shown sections, landscape, tabs per page, pages
    [InlineData(1, false, 1, 1)]
    [InlineData(4, false, 4, 1)]
    [InlineData(5, false, 5, 1)]
    [InlineData(6, false, 4, 2)]
    [InlineData(8, false, 4, 2)]
    [InlineData(9, false, 4, 3)]
    [InlineData(9, true, 9, 1)]
    [InlineData(10, true, 8, 2)]
    [InlineData(16, true, 8, 2)]
    public void The_tab_bar_keeps_a_place_for_the_page_button_unless_the_tabs_fill_the_row(int _shown, bool _landscape, int _perPage, int _pages)
    {
        int perRow = DebugPages.TabsPerRow(_landscape);
        // In portrait five tabs fill the row, but six drop to four a page, which makes two pages.
        Assert.Equal(_perPage, DebugPages.TabsPerPage(_shown, perRow));
        Assert.Equal(_pages, DebugPages.TabPages(_shown, _perPage));
    }
}

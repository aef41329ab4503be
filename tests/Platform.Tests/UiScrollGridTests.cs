/*
 * Checks grid layout, scrolling, clipping and draw order of the UI, with expected positions worked
 * out by hand in canvas units, where y grows upwards. Most tests use Collection, which builds a
 * scroll view around a three-column grid and steps one frame before handing it over. They then
 * scroll or drag through its fixture and read cell rectangles, the scroll offset, click counters
 * or the draw list. The draw list test needs no scrolling and builds its own canvases.
 */
using System.Numerics;

namespace TiltRoom.Platform.Tests;

public sealed class UiScrollGridTests
{
    /// <summary>A 600 x 500 viewport at (240, 700) whose content is a 3-column grid of 200 x 200 cells.</summary>
    private sealed class Collection
    {
        /// <summary>
        /// Ui and Counters are set by their initializers before this body runs, so both can be used
        /// here.
        /// </summary>
        public Collection(int cells)
        {
            var view = UiFixture.Element(Ui.Canvas, "Scroll View", 240, 700, 600, 500, image: false);
            View = view.AddComponent<UiScrollView>();
            var content = view.CreateChild("Content");
            // Anchored to the viewport's top edge with the pivot at the top, so the content grows
            // downwards. The height of 100 is only a start: scrolling goes by the height the grid
            // needs.
            Content = content.AddComponent(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 100) });
            // Three columns fill the viewport width exactly: 10 + 3 * 180 + 2 * 20 + 10 = 600.
            Grid = content.AddComponent(new UiGridLayout { CellSize = new(180, 180), Spacing = new(20, 20), Columns = 3, Padding = new(10, 10, 10, 10) });
            for (var i = 0; i < cells; i++)
            {
                var cell = content.CreateChild("cell" + i);
                cell.AddComponent(new UiRect());
                cell.AddComponent<UiImage>();
                Counters.Add(UiFixture.Count(cell));
            }
            Ui.Host.Step();
        }

        public UiFixture Ui { get; } = new();

        public UiScrollView View { get; }

        public UiRect Content { get; }

        public UiGridLayout Grid { get; }

        public List<UiFixture.Counter> Counters { get; } = [];

        /// <summary>
        /// Looks the cell up and computes its rectangle on each call, so the result follows the
        /// current scroll offset.
        /// </summary>
        public UiRectF Cell(int i) => Content.SceneObject.FindChild("cell" + i)!.GetComponent<UiRect>()!.GetCanvasRect();
    }

    [Fact]
    public void Grid_places_active_children_in_child_order_from_the_top_left()
    {
        var c = new Collection(5);
        // viewport top 1200; content top = viewport top; padding 10; cell 180; step 200
        Assert.Equal(new UiRectF(250, 1010, 180, 180), c.Cell(0));
        // Column 2 starts at 240 + 10 + 2 * 200 = 650, and the first row at 1200 - 10 - 180 =
        // 1010.
        Assert.Equal(new UiRectF(650, 1010, 180, 180), c.Cell(2));
        Assert.Equal(new UiRectF(250, 810, 180, 180), c.Cell(3));
        Assert.Equal(new UiRectF(450, 810, 180, 180), c.Cell(4));
        Assert.Equal(10 + 2 * 180 + 20 + 10, c.Grid.PreferredHeight);

        // An inactive child leaves no gap; a child added later is placed at once.
        c.Content.SceneObject.FindChild("cell1")!.SetActive(false);
        var late = c.Content.SceneObject.CreateChild("late").AddComponent(new UiRect { Pivot = Vector2.Zero });
        // With cell1 skipped, cell2 moves to the second place. The late child is fifth, so it
        // lands in row 1, column 1. Its zero pivot does not shift it, and no frame is stepped in
        // between.
        Assert.Equal(new UiRectF(450, 1010, 180, 180), c.Cell(2));
        Assert.Equal(new UiRectF(450, 810, 180, 180), late.GetCanvasRect());
    }

    [Fact]
    public void Wheel_and_drag_scroll_clamped_to_the_content_height()
    {
        var c = new Collection(12); // 4 rows: 10 + 4 * 180 + 3 * 20 + 10 = 800 high, viewport 500
        // 800 of content less 500 of viewport leaves 300 to scroll.
        Assert.Equal(300, c.View.MaxScroll);

        c.Ui.Wheel(-1, 540, 900); // towards the user: further down the list
        // One wheel notch moves 120 units. Five more would give 720, which is cut to 300, and ten
        // back stop at 0.
        Assert.Equal(120, c.View.ScrollOffset, 3);
        Assert.Equal(1010 + 120, c.Cell(0).Y, 3);
        c.Ui.Wheel(-5, 540, 900);
        Assert.Equal(300, c.View.ScrollOffset, 3);
        c.Ui.Wheel(10, 540, 900);
        Assert.Equal(0, c.View.ScrollOffset, 3);
        // The offset is 0, so a notch that counted would show as 120.
        c.Ui.Wheel(-1, 100, 100); // outside the viewport
        Assert.Equal(0, c.View.ScrollOffset, 3);

        // This point lies in the gap between two rows (790 to 810), so the drag starts on no cell.
        // The content follows the pointer: 100 up gives an offset of 100.
        c.Ui.Press(540, 800);
        c.Ui.Move(540, 900);
        Assert.True(c.Ui.Ui.IsDragging);
        Assert.Equal(100, c.View.ScrollOffset, 3);
        c.Ui.Move(540, 1900);
        Assert.Equal(300, c.View.ScrollOffset, 3);
        c.Ui.Move(540, 100);
        Assert.Equal(0, c.View.ScrollOffset, 3);
        c.Ui.Release();
        Assert.All(c.Counters, k => Assert.Equal(0, k.Up));
    }

    [Fact]
    public void A_drag_is_not_a_click_but_a_small_jitter_is()
    {
        var c = new Collection(6);
        var centre = c.Cell(4).Center;

        c.Ui.Press(centre.X, centre.Y);
        // 40 units are 20 screen pixels, enough for a drag, yet still inside the cell, which
        // reaches 90 from its centre. So it is the drag, not the position, that cancels the click.
        c.Ui.Move(centre.X, centre.Y + 40);
        c.Ui.Move(centre.X, centre.Y); // back over the cell: still a drag
        c.Ui.Release();
        Assert.Equal((1, 0, 0), (c.Counters[4].Down, c.Counters[4].Up, c.Counters[4].Clicks));
        Assert.Equal(0, c.View.ScrollOffset); // two rows fit the viewport: nothing to scroll

        c.Ui.Press(centre.X, centre.Y);
        // The move is 3 pixels on each axis, about 4.2 in all, so the press remains a click.
        c.Ui.Move(centre.X + 6, centre.Y + 6); // under 10 screen pixels at scale 0.5
        c.Ui.Release();
        Assert.Equal((1, 1), (c.Counters[4].Up, c.Counters[4].Clicks));
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_for_drawing_and_hits()
    {
        var c = new Collection(12);
        // The fourth row starts at 1200 - 10 - 180 - 600 = 410 and ends at 590.
        var hidden = c.Cell(9); // fourth row, below the viewport's bottom at 700
        Assert.True(hidden.YMax < 700);
        Assert.Null(c.Ui.Ui.HitTest(c.Ui.Ui.CanvasToScreen(hidden.Center)));

        var items = new List<UiDrawItem>();
        c.Ui.Ui.FillDrawList(items);
        // A cell out of view stays in the list and carries the viewport as its clip rectangle.
        var cell = items.Single(i => i.Object.Name == "cell9");
        Assert.True(cell.Clipped);
        Assert.Equal(c.View.ViewportRect, cell.Clip);
        Assert.Equal(new UiRectF(240, 700, 600, 500), cell.Clip);

        // Scrolling by 300 lifts the cell to 710 up to 890, inside the viewport, so it can be hit.
        c.View.ScrollOffset = 300;
        c.Ui.Click(c.Cell(9).Center.X, c.Cell(9).Center.Y);
        Assert.Equal(1, c.Counters[9].Clicks);
    }

    [Fact]
    public void Draw_list_puts_canvases_by_sort_order_then_parents_before_children()
    {
        var ui = new UiFixture();
        var top = ui.Engine.CreateObject("Top");
        top.AddComponent(new Canvas { SortOrder = 1 });
        UiFixture.Element(top, "popup", 0, 0, 10, 10);
        var panel = UiFixture.Element(ui.Canvas, "panel", 0, 0, 100, 100);
        UiFixture.Element(panel, "a", 0, 0, 10, 10);
        UiFixture.Element(panel, "b", 0, 0, 10, 10, image: false).AddComponent<UiText>();
        UiFixture.Element(panel, "off", 0, 0, 10, 10).SetActive(false);
        UiFixture.Element(ui.Canvas, "last", 0, 0, 10, 10);

        var items = new List<UiDrawItem>();
        ui.Ui.FillDrawList(items);
        // Popup comes last despite being created first, because its canvas has the higher sort
        // order. The inactive element is missing, and siblings keep their child order.
        Assert.Equal(["panel", "a", "b", "last", "popup"], items.Select(i => i.Object.Name));
        Assert.NotNull(items[2].Text);
        Assert.False(items[0].Clipped);
    }
}

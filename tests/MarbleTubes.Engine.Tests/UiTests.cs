/*
 * Tests the UI layer through a whole TestEngine: pointer input, canvas order, scrolling, grids and
 * scaling. Most tests build a small object tree under a canvas, run a frame, and then compare
 * screen rectangles or count clicks. Input goes through Feed, which attaches a Feeder for a single
 * frame, so events given in one call share a frame and separate calls spread them over several.
 * The window starts at 540 by 960, which is also the reference size, so units and pixels agree
 * until a test resizes it.
 */
using System.Numerics;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Ui;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class UiTests
{
    /// <summary>
    /// The button sits at the centre of the window, so it covers x 170 to 370 and y 440 to 520. The
    /// caller owns the engine and must dispose it.
    /// </summary>
    private static (TestEngine T, UiButton Button, GameObject Canvas) ButtonScene()
    {
        var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var button = t.Engine.CreateObject("PlayButton", canvas.Transform).AddComponent(new UiButton { Size = new Vector2(200, 80), Label = "Play" });
        return (t, button, canvas);
    }

    /// <summary>
    /// The automation is cleared after the frame, because a Feeder left in place would send its
    /// events again on the next one.
    /// </summary>
    private static void Feed(TestEngine t, params InputEvent[] events)
    {
        t.Engine.Automation = new Feeder(events);
        t.Frames(1);
        t.Engine.Automation = null;
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_not_when_greyed_or_released_elsewhere()
    {
        var (t, button, _) = ButtonScene();
        using var _ = t;
        var clicks = 0;
        button.AddListener(() => clicks++);
        var centre = new Vector2(270, 480);

        Feed(t, InputEvent.Down(centre), InputEvent.Up(centre));
        Assert.Equal(1, clicks);
        Assert.True(t.Engine.Input.PointerConsumed);

        // Press and release come in separate frames here so that the pressed state can be seen in
        // between.
        Feed(t, InputEvent.Down(centre));
        Assert.True(button.IsPressed);
        Feed(t, InputEvent.Up(new Vector2(10, 10)));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Feed(t, InputEvent.Down(centre), InputEvent.Up(centre));
        Assert.Equal(1, clicks);

        Feed(t, InputEvent.Down(new Vector2(10, 10)), InputEvent.Up(new Vector2(10, 10)));
        Assert.False(t.Engine.Input.PointerConsumed); // nothing there: the world gets the tap
    }

    [Fact]
    public void A_panel_on_top_blocks_the_button_under_it()
    {
        var (t, button, canvas) = ButtonScene();
        using var _ = t;
        var clicks = 0;
        button.AddListener(() => clicks++);
        // The overlay is created after the button under the same parent, which puts it on top.
        // Stretched, it covers the whole canvas.
        var overlay = t.Engine.CreateObject("Overlay", canvas.Transform).AddComponent(new UiImage { BlocksPointer = true });
        overlay.Stretch();
        Feed(t, InputEvent.Down(new Vector2(270, 480)), InputEvent.Up(new Vector2(270, 480)));
        Assert.Equal(0, clicks);
        // The panel has no click action but still uses up the tap, so the tap does not reach the
        // world.
        Assert.True(t.Engine.Input.PointerConsumed);

        overlay.GameObject.SetActive(false);
        Feed(t, InputEvent.Down(new Vector2(270, 480)), InputEvent.Up(new Vector2(270, 480)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_switched_on_after_the_last_draw_stays_under_a_canvas_of_a_higher_order()
    {
        // A scene loaded under an overlay: its canvas joins the list after the overlay's was drawn.
        using var t = new TestEngine();
        var top = t.Engine.CreateObject("Overlay");
        top.AddComponent(new UiCanvas { SortingOrder = 100 });
        t.Engine.CreateObject("Backdrop", top.Transform).AddComponent(new UiImage { BlocksPointer = true }).Stretch();
        // This frame draws the overlay alone. No further frame runs before the tap, so the second
        // canvas is still undrawn when the tap arrives.
        t.Frames(1);
        var below = t.Engine.CreateObject("Canvas");
        below.AddComponent(new UiCanvas { SortingOrder = 0 });
        var clicks = 0;
        t.Engine.CreateObject("PlayButton", below.Transform).AddComponent(new UiButton { Size = new Vector2(200, 80) }).AddListener(() => clicks++);

        Feed(t, InputEvent.Down(new Vector2(270, 480)), InputEvent.Up(new Vector2(270, 480)));
        Assert.Equal(0, clicks);
        Assert.Equal("Backdrop", t.Engine.Ui.HitTest(new Vector2(270, 480))?.Name);
    }

    [Fact]
    public void A_grid_in_a_scroll_view_scrolls_by_wheel_and_drag_and_a_drag_is_no_tap()
    {
        using var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var view = t.Engine.CreateObject("Scroll", canvas.Transform).AddComponent(new UiScrollView());
        view.Stretch();
        var grid = t.Engine.CreateObject("Grid", view.Transform).AddComponent(new UiGridLayout { Columns = 4, CellSize = new Vector2(100, 100), Spacing = new Vector2(20, 20), PaddingTop = 20 });
        // These anchors span the full width at the top edge but no height, which is why OffsetMax
        // supplies the height below.
        grid.AnchorMin = Vector2.Zero;
        grid.AnchorMax = new Vector2(1, 0);
        var clicked = new List<int>();
        for (var i = 1; i <= 40; i++)
        {
            // A for loop shares one variable among its closures, so without this copy each tile
            // would report 41.
            var n = i;
            t.Engine.CreateObject($"LevelTile{i}", grid.Transform).AddComponent(new UiButton()).AddListener(() => clicked.Add(n));
        }

        t.Frames(1);
        grid.OffsetMax = new Vector2(0, grid.ContentHeight);
        view.ContentHeight = grid.ContentHeight;
        // Forty tiles in four columns make ten rows with nine gaps: 20 + 1000 + 180 + 16 = 1216.
        Assert.Equal(20 + (10 * 100) + (9 * 20) + 16, grid.ContentHeight);

        // First row, first cell: centred row of four 100 px cells with 20 px gaps in 540 px.
        var first = t.Engine.Find("LevelTile1")!.GetComponent<UiButton>()!.ScreenRect;
        // The row is 4 * 100 + 3 * 20 = 460 wide, which leaves (540 - 460) / 2 = 40 on the left.
        Assert.Equal(new Rect(40, 20, 100, 100), first);

        // Two notches move the view by 160, so a notch is worth 80, and a negative delta scrolls
        // towards the end.
        Feed(t, InputEvent.WheelMoved(new Vector2(270, 480), -2));
        Assert.Equal(160, view.ScrollY);
        Assert.Equal(20 - 160, t.Engine.Find("LevelTile1")!.GetComponent<UiButton>()!.ScreenRect.Y);

        // With the view at 160, this press lands at content y 560, inside tile 17 (500 to 600).
        // Dragging up by 50 scrolls to 210, so the release is over the same tile, and only the
        // drag keeps it from clicking.
        Feed(t, InputEvent.Down(new Vector2(110, 400)));
        Feed(t, InputEvent.Move(new Vector2(110, 350)));
        Feed(t, InputEvent.Up(new Vector2(110, 350)));
        Assert.Equal(210, view.ScrollY);
        Assert.Empty(clicked);

        view.ScrollTo(0);
        t.Frames(1);
        Feed(t, InputEvent.Down(new Vector2(110, 70)), InputEvent.Up(new Vector2(110, 70)));
        Assert.Equal([1], clicked);

        // A target past the end is clamped: 1216 of content in a view of 960 leaves 256 to scroll.
        view.ScrollTo(99999);
        Assert.Equal(view.MaxScroll, view.ScrollY);
    }

    [Fact]
    public void A_grid_holding_a_window_of_a_long_list_places_it_at_its_cells_and_is_as_tall_as_the_list()
    {
        using var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var grid = t.Engine.CreateObject("Grid", canvas.Transform).AddComponent(new UiGridLayout
        {
            Columns = 4,
            CellSize = new Vector2(100, 100),
            Spacing = new Vector2(20, 20),
            PaddingTop = 20,
            FirstCell = 8,
            CellCount = 40,
        });
        grid.AnchorMin = Vector2.Zero;
        grid.AnchorMax = new Vector2(1, 0);
        var cells = Enumerable.Range(0, 5).Select(i => t.Engine.CreateObject($"Cell{i}", grid.Transform).AddComponent(new UiButton())).ToList();

        t.Frames(1);

        // The height follows CellCount, not the five children present: 40 cells in four columns
        // are ten rows, 1216 in all.
        Assert.Equal(20 + (10 * 100) + (9 * 20) + 16, grid.ContentHeight);
        Assert.Equal(new Rect(40, 20 + (2 * 120), 100, 100), cells[0].ScreenRect); // cell 8: third row, first column
        // The fifth child takes cell 8 + 4 = 12, the first column of the fourth row.
        Assert.Equal(new Rect(40, 20 + (3 * 120), 100, 100), cells[4].ScreenRect);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1920, 1080, 2f)] // landscape: the reference turned
    [InlineData(270, 480, 0.5f)]
    public void A_canvas_lays_out_in_units_of_the_reference_screen_and_hits_what_it_draws(int w, int h, float scale)
    {
        var (t, button, _) = ButtonScene();
        using var _ = t;
        button.Position = new Vector2(0, 100);
        var clicks = 0;
        button.AddListener(() => clicks++);
        t.Backend.Resize(w, h, contentScale: 0.5f); // a low density: the window alone sets the scale
        t.Frames(1);

        Assert.Equal(Rect.FromCenter(new Vector2(w / 2f, (h / 2f) + (100 * scale)), 200 * scale, 80 * scale), button.ScreenRect);
        // The tap is 2 pixels inside the corner and the next one 2 pixels outside, so hit testing
        // must use the scaled rectangle.
        var corner = new Vector2(button.ScreenRect.Right - 2, button.ScreenRect.Bottom - 2);
        Feed(t, InputEvent.Down(corner), InputEvent.Up(corner));
        Assert.Equal(1, clicks);
        Feed(t, InputEvent.Down(corner + new Vector2(4, 4)), InputEvent.Up(corner + new Vector2(4, 4)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_fitted_card_shrinks_with_everything_in_it_until_it_fits_and_no_further()
    {
        using var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        // With screen scaling off, units are pixels, and any scale seen below comes from the
        // fitting alone.
        canvas.AddComponent(new UiCanvas { ScaleWithScreen = false });
        var card = t.Engine.CreateObject("Card", canvas.Transform).AddComponent(new UiImage { Size = new Vector2(400, 800), Position = new Vector2(0, 40), FitInParent = true, FitMargin = 10 });
        var child = t.Engine.CreateObject("Ok", card.Transform).AddComponent(new UiButton { Size = new Vector2(200, 80), Position = new Vector2(0, 300) });
        var label = t.Engine.CreateObject("Text", card.Transform).AddComponent(new UiText { Text = "Hi", FontSize = 30 });

        t.Frames(1);
        // The lower edge is at 520 + 400 = 920, inside the limit of 950, so the card keeps its
        // full size.
        Assert.Equal(Rect.FromCenter(new Vector2(270, 520), 400, 800), card.ScreenRect);

        // 600 px tall: the card's lower edge, 440 below the centre, must end 10 above the bottom.
        t.Backend.Resize(540, 600);
        t.Frames(1);
        // Half of 600 less the margin leaves 290 below the centre for the 440 the card needs, a
        // scale of about 0.66. The card's offset of 40 shrinks by it too.
        var k = 290f / 440f;
        Assert.Equal(k, card.Scale, 0.001f);
        Assert.Equal(Rect.FromCenter(new Vector2(270, 300 + (40 * k)), 400 * k, 800 * k), card.ScreenRect);
        Assert.Equal(Rect.FromCenter(card.ScreenRect.Center + new Vector2(0, 300 * k), 200 * k, 80 * k), child.ScreenRect);
        Assert.Equal(k, label.Scale, 0.001f);
        // The bottom works out at exactly 590, so the check allows for float rounding.
        Assert.True(card.ScreenRect.Bottom <= 590.01f && card.ScreenRect.Y >= 10);

        // Between frames the layout answers for what it is now, not for what the last draw saw.
        card.Size = new Vector2(200, 100);
        Assert.Equal(1f, card.Scale);
        Assert.Equal(Rect.FromCenter(new Vector2(270, 340), 200, 100), card.ScreenRect);
        // The button now lies below the card and outside the 600-pixel window, yet the scale is 1:
        // only the card's own box decides the fit.
        Assert.Equal(Rect.FromCenter(new Vector2(270, 640), 200, 80), child.ScreenRect);
    }

    [Fact]
    public void A_scrolled_view_keeps_its_place_in_units_when_the_window_grows()
    {
        using var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var view = t.Engine.CreateObject("Scroll", canvas.Transform).AddComponent(new UiScrollView { ContentHeight = 3000 });
        view.Stretch();
        var item = t.Engine.CreateObject("Item", view.Transform).AddComponent(new UiButton { Size = new Vector2(100, 100), Position = new Vector2(0, 500), AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0) });
        t.Frames(1);
        view.ScrollTo(400);
        // The item is centred 500 below the top of the view, so scrolling by 400 leaves it at 100.
        Assert.Equal(100, item.ScreenRect.Center.Y, 0.01f);

        t.Backend.Resize(1080, 1920);
        t.Frames(1);
        Assert.Equal(400, view.ScrollY);
        // The window doubles the scale, so the same 100 units are now 200 pixels, while ScrollY
        // stays in units.
        Assert.Equal(200, item.ScreenRect.Center.Y, 0.01f);
        Assert.Equal(3000 - 960, view.MaxScroll, 0.01f);

        Feed(t, InputEvent.WheelMoved(new Vector2(540, 960), -1));
        Assert.Equal(400 + view.WheelStep, view.ScrollY);
    }

    [Fact]
    public void A_grid_told_its_most_columns_takes_as_many_as_the_width_holds()
    {
        using var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var grid = t.Engine.CreateObject("Grid", canvas.Transform).AddComponent(new UiGridLayout { Columns = 5, MaxColumns = 8, CellSize = new Vector2(84, 84), Spacing = new Vector2(14, 14), CellCount = 40 });
        grid.Stretch();
        t.Frames(1);
        // Five columns need 5 * 84 + 4 * 14 = 476 of the 540 units. A sixth would need 574.
        Assert.Equal(5, grid.Columns);

        t.Backend.Resize(1600, 900); // 960 units across
        t.Frames(1);
        // Nine columns would need 868 and fit into 960, so it is MaxColumns that stops the count
        // at eight.
        Assert.Equal(8, grid.Columns);
        // Forty cells in eight columns make five rows: 32 + 420 + 56 = 508.
        Assert.Equal(16 + 16 + (5 * 84) + (4 * 14), grid.ContentHeight);
    }

    private sealed class Feeder(InputEvent[] events) : IFrameAutomation
    {
        /// <summary>
        /// Events are queued before the frame runs, in the order given, so that same frame handles
        /// them.
        /// </summary>
        public void BeforeFrame(GameEngine engine, int frame, InputQueue input)
        {
            foreach (var e in events)
            {
                input.Enqueue(e);
            }
        }

        public void EndOfFrame(GameEngine engine, int frame)
        {
        }
    }
}

using System.Numerics;
using MarbleTubes.Engine;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.Engine;

public sealed class UiTests
{
    private static (TestEngine T, UiButton Button, GameObject Canvas) ButtonScene()
    {
        var t = new TestEngine();
        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var button = t.Engine.CreateObject("PlayButton", canvas.Transform).AddComponent(new UiButton { Size = new Vector2(200, 80), Label = "Play" });
        return (t, button, canvas);
    }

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
        var overlay = t.Engine.CreateObject("Overlay", canvas.Transform).AddComponent(new UiImage { BlocksPointer = true });
        overlay.Stretch();
        Feed(t, InputEvent.Down(new Vector2(270, 480)), InputEvent.Up(new Vector2(270, 480)));
        Assert.Equal(0, clicks);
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
        grid.AnchorMin = Vector2.Zero;
        grid.AnchorMax = new Vector2(1, 0);
        var clicked = new List<int>();
        for (var i = 1; i <= 40; i++)
        {
            var n = i;
            t.Engine.CreateObject($"LevelTile{i}", grid.Transform).AddComponent(new UiButton()).AddListener(() => clicked.Add(n));
        }

        t.Frames(1);
        grid.OffsetMax = new Vector2(0, grid.ContentHeight);
        view.ContentHeight = grid.ContentHeight;
        Assert.Equal(20 + (10 * 100) + (9 * 20) + 16, grid.ContentHeight);

        // First row, first cell: centred row of four 100 px cells with 20 px gaps in 540 px.
        var first = t.Engine.Find("LevelTile1")!.GetComponent<UiButton>()!.ScreenRect;
        Assert.Equal(new Rect(40, 20, 100, 100), first);

        Feed(t, InputEvent.WheelMoved(new Vector2(270, 480), -2));
        Assert.Equal(160, view.ScrollY);
        Assert.Equal(20 - 160, t.Engine.Find("LevelTile1")!.GetComponent<UiButton>()!.ScreenRect.Y);

        Feed(t, InputEvent.Down(new Vector2(110, 400)));
        Feed(t, InputEvent.Move(new Vector2(110, 350)));
        Feed(t, InputEvent.Up(new Vector2(110, 350)));
        Assert.Equal(210, view.ScrollY);
        Assert.Empty(clicked);

        view.ScrollTo(0);
        t.Frames(1);
        Feed(t, InputEvent.Down(new Vector2(110, 70)), InputEvent.Up(new Vector2(110, 70)));
        Assert.Equal([1], clicked);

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

        Assert.Equal(20 + (10 * 100) + (9 * 20) + 16, grid.ContentHeight);
        Assert.Equal(new Rect(40, 20 + (2 * 120), 100, 100), cells[0].ScreenRect); // cell 8: third row, first column
        Assert.Equal(new Rect(40, 20 + (3 * 120), 100, 100), cells[4].ScreenRect);
    }

    private sealed class Feeder(InputEvent[] events) : IFrameAutomation
    {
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

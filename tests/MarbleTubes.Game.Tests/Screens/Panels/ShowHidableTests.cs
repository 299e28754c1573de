/*
 * Pins down the show and hide life cycle of a panel: its states, the order of event, hook and
 * callback, and the cases where a call is refused, cut short or made without animation. Each test
 * starts an engine with Running, makes a panel with NewPanel and compares the panel's Log with the
 * expected sequence. The log is shared by the ShowStateChanged handler, the two completion hooks
 * and the callbacks passed to Show and Hide, so one list proves their order. With a controller the
 * animation takes 15 stepped frames; without one everything happens inside the call.
 */
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Scenes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens.Panels;

public sealed class ShowHidableTests
{
    /// <summary>
    /// The smallest concrete panel: it supplies the required layer and turns the two completion
    /// hooks into log entries, which can then be ordered against events and callbacks.
    /// </summary>
    private sealed class Panel : ShowHidable
    {
        public override InputLayer Layer => InputLayer.Screen;

        public List<string> Log { get; } = [];

        protected override void OnShowCompleted() => Log.Add("shown");

        protected override void OnHideCompleted() => Log.Add("hidden");
    }

    /// <summary>A hidden panel (a UI image, so the fade shows) on a running engine; its log records events and hooks.</summary>
    private static Panel NewPanel(TestEngine t, bool withController, bool active = false, Transform? parent = null)
    {
        var obj = t.Engine.CreateObject("Panel", parent);
        obj.AddComponent<UiImage>();
        // The active flag is set before the panel component is added, so with active false the
        // panel starts out on an inactive object and a first Show is allowed.
        obj.SetActive(active);
        var panel = obj.AddComponent<Panel>();
        if (withController)
        {
            // The controller is what makes animation possible; a panel without it takes the
            // immediate path even when asked to animate.
            PanelFactory.AddShowHide(panel);
        }

        panel.ShowStateChanged += (sender, visible) =>
        {
            // The sender is checked at each event, so a panel that raised it for another object
            // would fail whichever test is running.
            Assert.Same(panel, sender);
            panel.Log.Add(visible ? "visible" : "invisible");
        };
        return panel;
    }

    /// <summary>
    /// Steps one frame so that the engine is already running when the panel is made. The caller
    /// owns the result and disposes it.
    /// </summary>
    private static TestEngine Running()
    {
        var t = new TestEngine();
        t.Frames(1);
        return t;
    }

    [Theory]
    [InlineData(false, true)] // no controller: animate is ignored
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_immediate_path_does_everything_inside_the_call(bool withController, bool animate)
    {
        using var t = Running();
        var panel = NewPanel(t, withController);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);

        panel.Show(animate, () => panel.Log.Add("completed"));
        // The order is fixed: first the event, then the panel's own hook, then the caller's
        // callback, all before Show returns. Hide keeps the same order.
        Assert.Equal(["visible", "shown", "completed"], panel.Log);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        Assert.True(panel.Showing);

        panel.Log.Clear();
        panel.Hide(animate, () => panel.Log.Add("completed"));
        Assert.Equal(["invisible", "hidden", "completed"], panel.Log);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>The built-in quarter-second show and hide at 60 fps, that many frames after the call.</summary>
    [Theory]
    [InlineData(false, 0, ShowState.ShowAnimation, 0.85f, 0f)]
    [InlineData(false, 6, ShowState.ShowAnimation, 0.946f, 0.64f)]
    [InlineData(false, 14, ShowState.ShowAnimation, 0.9993f, 0.9956f)]
    [InlineData(false, 15, ShowState.Show, 1f, 1f)]
    [InlineData(true, 0, ShowState.HideAnimation, 1f, 1f)]
    [InlineData(true, 6, ShowState.HideAnimation, 0.976f, 0.84f)]
    [InlineData(true, 14, ShowState.HideAnimation, 0.8693f, 0.1289f)]
    [InlineData(true, 15, ShowState.Hide, 0.85f, 0f)]
    public void The_animated_path_settles_when_the_state_reaches_its_end(bool hide, int frames, ShowState state, float scale, float alpha)
    {
        using var t = Running();
        var panel = NewPanel(t, withController: true);
        if (hide)
        {
            // A hide needs a settled panel, so the show is run through its 15 frames first and its
            // entries are cleared from the log.
            panel.Show(true, null);
            t.Frames(15);
            panel.Log.Clear();
            panel.Hide(true, () => panel.Log.Add("completed"));
        }
        else
        {
            panel.Show(true, () => panel.Log.Add("completed"));
        }

        t.Frames(frames);
        Assert.Equal(state, panel.CurrentShowState);
        // At 60 fps a quarter second is 15 frames. With t = frames / 15, alpha is 1 - (1 - t)²
        // when showing and 1 - t² when hiding, and scale is 0.85 + 0.15 × alpha. Showing at frame
        // 6, t is 0.4, so alpha is 1 - 0.36 = 0.64 and scale is 0.946. Hiding at the same frame
        // gives 0.84 and 0.976. The rows for frame 0 show that the starting pose is set inside the
        // call.
        Assert.Equal(scale, panel.Transform.LocalScale.X, 3);
        Assert.Equal(alpha, panel.GetComponent<UiImage>()!.Alpha, 3);

        // Moving between a shown state and its animation, or into the hide animation, raises nothing.
        string[] expected = (hide, state) switch
        {
            (false, ShowState.Show) => ["visible", "shown", "completed"],
            (false, _) => ["visible"],
            (true, ShowState.Hide) => ["invisible", "hidden", "completed"],
            _ => [],
        };
        Assert.Equal(expected, panel.Log);
        // A panel still counts as showing throughout its hide animation, until the state reaches
        // Hide.
        Assert.Equal(state != ShowState.Hide, panel.Showing);
    }

    [Fact]
    public void Showing_a_shown_panel_or_hiding_a_hidden_one_is_an_error_that_changes_nothing()
    {
        using var t = Running();
        var panel = NewPanel(t, withController: true);
        Assert.Throws<InvalidOperationException>(() => panel.Hide(true, null));

        panel.Show(true, null);
        Assert.Throws<InvalidOperationException>(() => panel.Show(true, null)); // still animating
        Assert.Equal(ShowState.ShowAnimation, panel.CurrentShowState);

        t.Frames(15);
        panel.Hide(true, null);
        Assert.Throws<InvalidOperationException>(() => panel.Show(true, null)); // hiding, still active
        Assert.Equal(ShowState.HideAnimation, panel.CurrentShowState);
        // The log holds just the one successful show: the refused calls added nothing, and the
        // running hide has not yet raised its event.
        Assert.Equal(["visible", "shown"], panel.Log);
    }

    [Fact]
    public void A_panel_placed_active_starts_hidden_and_can_only_be_hidden()
    {
        using var t = Running();
        var panel = NewPanel(t, withController: true, active: true);
        // The state says Hide while the object is active. Show is refused all the same, so the
        // state alone doesn't decide whether a panel can be shown; hiding it brings state and
        // object back into line.
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.Throws<InvalidOperationException>(() => panel.Show(true, null));

        panel.Hide(true, null);
        t.Frames(15);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.False(panel.Showing);
        Assert.Equal(["invisible", "hidden"], panel.Log);
    }

    [Fact]
    public void Dependent_objects_follow_the_panel_and_gone_ones_are_skipped()
    {
        using var t = Running();
        var panel = NewPanel(t, withController: false);
        var shade = t.Engine.CreateObject("Shade");
        var gone = t.Engine.CreateObject("Gone");
        shade.SetActive(false);
        // The destroyed object stands before the shade in the list, so a panel that stopped at it
        // would leave the shade unswitched. The frame after Destroy lets the removal take effect.
        panel.dependObjects.AddRange([gone, shade]);
        t.Engine.Destroy(gone);
        t.Frames(1);

        panel.Show(false, null);
        Assert.True(shade.ActiveSelf);
        panel.Hide(false, null);
        Assert.False(shade.ActiveSelf);

        var other = NewPanel(t, withController: false);
        // NewPanel names its objects alike, so the second is renamed to tell the two apart. The
        // expected list includes the hidden panel too, in the order the panels were made.
        other.GameObject.Name = "Other";
        other.Show(false, null);
        Assert.Equal([("Panel", ShowState.Hide), ("Other", ShowState.Show)], ShowHidable.Panels(t.Engine).Select(p => (p.Name, p.CurrentShowState)));
    }

    [Fact]
    public void A_show_cut_short_by_someone_else_does_not_keep_the_next_show_from_showing()
    {
        using var t = Running();
        var panel = NewPanel(t, withController: true);
        panel.Show(true, () => panel.Log.Add("first"));
        t.Frames(5);
        // Switches the object off behind the panel's back, with no call to Hide. The 20 frames
        // that follow are more than the rest of the animation needed, so "first" would have been
        // logged if the wait had survived.
        panel.GameObject.SetActive(false);
        t.Frames(20);
        Assert.Equal(ShowState.ShowAnimation, panel.CurrentShowState); // the wait died with the object
        Assert.Equal(["visible"], panel.Log);

        // Accepted although the state still reads ShowAnimation, because the object is inactive.
        // The second "visible" in the log comes from this call, and the abandoned callback must
        // not run along with it.
        panel.Show(true, () => panel.Log.Add("second"));
        Assert.True(panel.Showing);
        t.Frames(15);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        Assert.Equal(["visible", "visible", "shown", "second"], panel.Log);
    }

    [Fact]
    public void A_panel_that_cannot_animate_where_it_sits_takes_the_immediate_path()
    {
        using var t = Running();
        var parent = t.Engine.CreateObject("HiddenCanvas");
        parent.SetActive(false);
        var panel = NewPanel(t, withController: true, parent: parent.Transform);
        // Under an inactive parent the panel isn't active in the hierarchy even once its own flag
        // is on. It therefore settles inside the call instead of waiting for an animation that
        // could not run.
        panel.Show(true, () => panel.Log.Add("completed"));
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        Assert.Equal(["visible", "shown", "completed"], panel.Log);
    }

    /// <summary>
    /// The settle waits are reused from show to show: each completion still runs once, in order,
    /// whether the next animation starts from inside a completion, cuts a show short, or follows later.
    /// </summary>
    [Theory]
    [InlineData("chained", 3)]       // each show's completion starts the hide
    [InlineData("hide mid-show", 3)] // a hide during the show animation: the show never completes
    [InlineData("one by one", 3)]
    public void Completions_run_once_each_over_repeated_shows_and_hides(string how, int cycles)
    {
        using var t = Running();
        var panel = NewPanel(t, withController: true);
        var expected = new List<string>();
        for (var i = 0; i < cycles; i++)
        {
            // A for loop has one variable for all its rounds, so callbacks that captured i would
            // log its value at the time they ran. The copy keeps each round's own number.
            var n = i;
            switch (how)
            {
                case "chained":
                    panel.Show(true, () =>
                    {
                        panel.Log.Add($"show {n}");
                        panel.Hide(true, () => panel.Log.Add($"hide {n}"));
                    });
                    // Show and hide take 15 frames each, one started from the other's completion,
                    // so 40 frames cover both.
                    t.Frames(40);
                    expected.AddRange(["visible", "shown", $"show {n}", "invisible", "hidden", $"hide {n}"]);
                    break;
                case "hide mid-show":
                    panel.Show(true, () => panel.Log.Add($"show {n}"));
                    t.Frames(5);
                    // At frame 5 of 15 the show is still animating. The hide replaces it, so
                    // neither "shown" nor the show's callback may appear, now or in a later cycle.
                    panel.Hide(true, () => panel.Log.Add($"hide {n}"));
                    t.Frames(40);
                    expected.AddRange(["visible", "invisible", "hidden", $"hide {n}"]);
                    break;
                default:
                    panel.Show(true, () => panel.Log.Add($"show {n}"));
                    t.Frames(20);
                    panel.Hide(true, () => panel.Log.Add($"hide {n}"));
                    t.Frames(20);
                    expected.AddRange(["visible", "shown", $"show {n}", "invisible", "hidden", $"hide {n}"]);
                    break;
            }

            Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        }

        // Extra frames give a leftover wait the time to fire; a completion that ran twice or late
        // would then show up in the log.
        t.Frames(40);
        Assert.Equal(expected, panel.Log);
    }
}

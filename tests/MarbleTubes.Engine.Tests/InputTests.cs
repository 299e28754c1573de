/*
 * Checks how InputState turns queued events into the input of one frame. Each Gather call stands
 * for a frame: it replaces what the previous call reported and takes events from the queue,
 * leaving a second tap there for the next call.
 */
using System.Numerics;
using MarbleTubes.Engine.Input;

namespace MarbleTubes.Engine.Tests;

public sealed class InputTests
{
    [Fact]
    public void A_quick_tap_counts_and_a_second_tap_in_the_same_frame_waits_for_the_next()
    {
        var input = new InputState();
        var queue = new InputQueue();
        queue.Enqueue(InputEvent.Down(new Vector2(10, 20)));
        queue.Enqueue(InputEvent.Up(new Vector2(10, 20)));
        queue.Enqueue(InputEvent.KeyPress(Key.U));
        queue.Enqueue(InputEvent.Down(new Vector2(30, 40)));
        queue.Enqueue(InputEvent.Up(new Vector2(30, 40)));

        // Takes the first tap and the key, and stops short of the second press. The tap counts as
        // pressed although its release came in the same frame.
        input.Gather(queue);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.True(input.GetKeyDown(Key.U));

        input.Gather(queue);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(30, 40), input.PointerPosition);
        Assert.False(input.GetKeyDown(Key.U));

        // With the queue empty, the press does not carry over from the frame before.
        input.Gather(queue);
        Assert.False(input.PointerPressedThisFrame);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_consumed_key_is_gone_for_the_rest_of_its_frame_and_counts_again_when_pressed_again()
    {
        var input = new InputState();
        var queue = new InputQueue();
        queue.Enqueue(InputEvent.KeyPress(Key.Escape));
        queue.Enqueue(InputEvent.KeyPress(Key.U));

        input.Gather(queue);
        // Takes out Escape alone; U, gathered in the same frame, stays.
        input.ConsumeKey(Key.Escape);
        Assert.Equal([Key.U], input.KeysThisFrame);

        input.Gather(queue);
        Assert.Empty(input.KeysThisFrame);

        queue.Enqueue(InputEvent.KeyPress(Key.Escape));
        input.Gather(queue);
        Assert.Equal([Key.Escape], input.KeysThisFrame);
    }
}

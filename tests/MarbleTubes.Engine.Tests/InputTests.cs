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

        input.Gather(queue);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.True(input.GetKeyDown(Key.U));

        input.Gather(queue);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(30, 40), input.PointerPosition);
        Assert.False(input.GetKeyDown(Key.U));

        input.Gather(queue);
        Assert.False(input.PointerPressedThisFrame);
        Assert.Equal(0, queue.Count);
    }
}

/*
 * Checks how InputState combines the polled key state with taps from the window's queue, frame by
 * frame: BeginFrame first, then SetKey, then SetKeyTapped.
 */
using Albedo.Engine.Input;

namespace Albedo.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_is_down_and_up_in_that_frame_and_gone_in_the_next()
    {
        var state = new InputState();
        state.BeginFrame();
        // The key went down and up between two polls: held says no, the window's queue says it was pressed.
        state.SetKey(KeyCode.R, held: false);
        state.SetKeyTapped(KeyCode.R);
        Assert.True(state.GetKeyDown(KeyCode.R));
        Assert.True(state.GetKeyUp(KeyCode.R));
        Assert.False(state.GetKey(KeyCode.R));

        // BeginFrame has to drop the tap's down and up, or one tap would act in two frames.
        state.BeginFrame();
        state.SetKey(KeyCode.R, held: false);
        Assert.False(state.GetKeyDown(KeyCode.R));
        Assert.False(state.GetKeyUp(KeyCode.R));
    }

    [Fact]
    public void A_queued_press_of_a_key_still_held_is_one_press_and_no_release()
    {
        var state = new InputState();
        state.BeginFrame();
        state.SetKey(KeyCode.Z, held: true);
        // The poll and the queue report the same press; since the key is still held, no release
        // may be made up.
        state.SetKeyTapped(KeyCode.Z);
        Assert.True(state.GetKeyDown(KeyCode.Z));
        Assert.False(state.GetKeyUp(KeyCode.Z));
        Assert.True(state.GetKey(KeyCode.Z));

        state.BeginFrame();
        state.SetKey(KeyCode.Z, held: true);
        Assert.False(state.GetKeyDown(KeyCode.Z));
        Assert.True(state.GetKey(KeyCode.Z));
    }
}

using Fathom.Desktop.Input;
using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Tests.Input;

public class KeyTapBufferTests
{
    // Each frame: the keys the window saw go down since the last frame, and the keys the poll finds held.
    public static TheoryData<string, Keys[][], Keys[][], bool[]> Frames => new()
    {
        // a press and release between two polls still shows as held for exactly one frame
        { "tap", [[Keys.M], [], []], [[], [], []], [true, false, false] },
        // a key held across frames is unchanged by its own key event
        { "hold", [[Keys.M], [], []], [[Keys.M], [Keys.M], []], [true, true, false] },
        // two taps of the same key in one frame count as one press
        { "double", [[Keys.M, Keys.M], []], [[], []], [true, false] },
        // a tap of one key beside another held key keeps both
        { "beside", [[Keys.M], []], [[Keys.Left], [Keys.Left]], [true, false] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_key_pressed_between_two_frames_reads_as_down_for_one_frame(string _, Keys[][] events, Keys[][] polled, bool[] mDown)
    {
        var buffer = new KeyTapBuffer();
        for (var frame = 0; frame < events.Length; frame++)
        {
            foreach (var key in events[frame]) buffer.Pressed(key);
            var state = buffer.Merge(new KeyboardState(polled[frame]));
            Assert.Equal(mDown[frame], state.IsKeyDown(Keys.M));
            Assert.All(polled[frame], key => Assert.True(state.IsKeyDown(key)));
        }
    }

    [Fact]
    public void Taps_seen_while_the_window_had_no_focus_are_dropped()
    {
        var buffer = new KeyTapBuffer();
        buffer.Pressed(Keys.Escape);
        buffer.Clear();
        Assert.False(buffer.Merge(default).IsKeyDown(Keys.Escape));
    }
}

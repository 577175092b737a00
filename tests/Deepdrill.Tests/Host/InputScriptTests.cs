/*
 * Parses input scripts, whose lines hold a frame number, an event and its arguments, and replays
 * one into an InputState. Faults in the text surface as a FormatError during parsing, before any
 * frame is played. Replay calls Apply once per frame in rising order, and the state is read after
 * each call.
 */
using Deepdrill.Cli;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Host;

public class InputScriptTests
{
    [Theory]
    [InlineData("x down 0.5 0.5", "in.txt:1: frame must be a whole number")]
    [InlineData("0 down 0.5 0.5", "in.txt:1: frame must be")]
    [InlineData("3 jump", "in.txt:1: unknown event \"jump\"")]
    [InlineData("3 down 0.5", "in.txt:1: down needs x and y")]
    [InlineData("3 down 1.5 0.5", "in.txt:1: x must be a fraction")]
    [InlineData("3 move 0.5 NaN", "in.txt:1: y must be a fraction")]
    [InlineData("3 key Banana", "in.txt:1: unknown key \"Banana\"")]
    [InlineData("3", "in.txt:1: missing the event")]
    public void A_bad_line_names_the_file_the_line_and_the_fault(string line, string expected)
    {
        // Only the start of the message is compared, so the wording after the fault may change
        // freely.
        var ex = Assert.Throws<InputScript.FormatError>(() => InputScript.Parse([line], "in.txt"));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void Line_numbers_count_comments_and_blank_lines_and_frames_must_not_go_back()
    {
        // The fault is on the fourth line, where the frame goes back from 10 to 5; the comment and
        // the blank line count towards that 4.
        var ex = Assert.Throws<InputScript.FormatError>(() =>
            InputScript.Parse(["# a script", "", "10 down 0.5 0.5", "5 up 0.5 0.5"], "s.txt"));
        Assert.StartsWith("s.txt:4:", ex.Message);
    }

    [Fact]
    public void A_finger_goes_down_stays_moves_and_lifts_with_top_left_fractions_turned_into_bottom_left_pixels()
    {
        var script = InputScript.Parse(["2 down 0.25 0.25 # press", "4 move 0.5 0.5", "5 up 0.5 0.5", "5 key T"], "s.txt");
        var input = new InputState();
        var phases = new List<TouchPhase?>();
        for (int frame = 1; frame <= 6; frame++)
        {
            script.Apply(input, frame, 400, 800);
            // Null stands for a frame without a finger, as before the press and after the lift.
            phases.Add(input.TouchCount == 1 ? input.GetTouch(0).Phase : null);
            // On a 400 by 800 screen, 0.25 from the left is 100, and 0.25 from the top is (1 -
            // 0.25) * 800 = 600 from the bottom.
            if (frame == 2) Assert.Equal(new System.Numerics.Vector2(100, 600), input.GetTouch(0).Position);
            // Frame 5 carries two events, the lift and the key, and both must take effect.
            if (frame == 5) Assert.True(input.GetKeyDown(Key.T));
        }
        Assert.Equal(new TouchPhase?[] { null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null }, phases);
    }
}

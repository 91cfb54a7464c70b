/*
 * Checks that recorded input survives a round trip through a file and that unusable files are
 * refused. A scripted source feeds the recorder, which passes each frame on while writing it; the
 * replay is then polled the same number of times and compared field by field. Both tests work on a
 * temporary file and delete it in a finally block, even when an assertion fails.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;

namespace Korvane.Tests.Platform;

public class InputRecordingTests
{
    /// <summary>
    /// Each poll clears the state and applies the next action. Once the actions run out, polls
    /// leave the state empty.
    /// </summary>
    private sealed class Scripted(params Action<InputState>[] frames) : IInputSource
    {
        private int next;
        public void Poll(InputState into)
        {
            into.Clear();
            if (next < frames.Length) frames[next++](into);
        }
    }

    [Fact]
    public void A_recording_plays_back_every_frame_exactly_then_reports_no_input()
    {
        var path = Path.GetTempFileName();
        try
        {
            // Between them the three frames set each field that is compared below, with fractions
            // and negative values among the numbers.
            var source = new Scripted(
                s => { s.Keys[(int)Key.W] = true; s.MouseDelta = new Vector2(3.5f, -1f); },
                s => { s.MouseButtons[(int)MouseButton.Left] = true; s.MousePosition = new Vector2(640, 360); s.Wheel = 1f; },
                s => { s.GamepadConnected = true; s.GamepadAxes[(int)GamepadAxis.LeftX] = -0.75f; s.GamepadButtons[(int)GamepadButton.Start] = true; });
            var recorded = new List<InputState>();
            // The recorder must be disposed before the file is opened for replay, so that
            // everything is written and the file is released.
            using (var recorder = new RecordingInputSource(source, File.Create(path)))
            {
                for (int i = 0; i < 3; i++)
                {
                    // A new state per frame, since the list keeps the reference and a reused one
                    // would end up holding only the last frame.
                    var s = new InputState();
                    recorder.Poll(s);
                    recorded.Add(s);
                }
            }

            using var replay = ReplayInputSource.Open(path)!;
            foreach (var expected in recorded)
            {
                var actual = new InputState();
                replay.Poll(actual);
                Assert.Equal(expected.Keys, actual.Keys);
                Assert.Equal(expected.MouseButtons, actual.MouseButtons);
                Assert.Equal(expected.GamepadButtons, actual.GamepadButtons);
                Assert.Equal(expected.GamepadAxes, actual.GamepadAxes);
                Assert.Equal(expected.GamepadConnected, actual.GamepadConnected);
                Assert.Equal(expected.MousePosition, actual.MousePosition);
                Assert.Equal(expected.MouseDelta, actual.MouseDelta);
                Assert.Equal(expected.Wheel, actual.Wheel);
            }
            var after = new InputState();
            // Pressed beforehand to prove that a poll past the end clears old input instead of
            // leaving it. That extra poll does not count as a played frame.
            after.Keys[(int)Key.A] = true;
            replay.Poll(after);
            Assert.True(replay.Ended);
            Assert.False(after.IsDown(Key.A));
            Assert.Equal(3, replay.FramesPlayed);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_recording_is_refused_with_a_log_line()
    {
        var path = Path.GetTempFileName();
        var lines = new List<string>();
        Log.ToConsole = false;
        using var sink = Log.AddSink((_, l) => lines.Add(l));
        try
        {
            File.WriteAllText(path, "hello, not input");
            Assert.Null(ReplayInputSource.Open(path));
            // The temporary file exists, but this name beside it does not. A missing file gets the
            // same null and log line as a malformed one, hence two lines below.
            Assert.Null(ReplayInputSource.Open(path + ".missing"));
            Assert.Equal(2, lines.Count(l => l.StartsWith("Cannot replay")));
        }
        finally
        {
            File.Delete(path);
            Log.ToConsole = true;
        }
    }
}

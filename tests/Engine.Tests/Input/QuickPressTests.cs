using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Input;

/// <summary>Presses and releases that both come between two frames.</summary>
public class QuickPressTests
{
    [Fact]
    public void AKeyPressedAndReleasedWithinAFrameReportsBothInThatFrameOnly()
    {
        var raw = new RawInput();
        raw.NextFrame();
        // The sampled state is already up, so only AddKeyPress tells that the key went down at
        // all.
        raw.SetKey(Key.F1, false);
        raw.AddKeyPress(Key.F1);
        Assert.True(raw.WasKeyPressed(Key.F1));
        Assert.True(raw.WasKeyReleased(Key.F1));
        Assert.False(raw.IsKeyDown(Key.F1));
        Assert.False(raw.WasKeyPressed(Key.F11));

        raw.NextFrame();
        raw.SetKey(Key.F1, false);
        Assert.False(raw.WasKeyPressed(Key.F1));
        Assert.False(raw.WasKeyReleased(Key.F1));
    }

    [Fact]
    public void AKeyStillHeldIsPressedOnceAndReleasedWhenItComesUp()
    {
        var raw = new RawInput();
        raw.NextFrame();
        raw.SetKey(Key.R, true);
        raw.AddKeyPress(Key.R);
        Assert.True(raw.WasKeyPressed(Key.R));
        Assert.False(raw.WasKeyReleased(Key.R));

        raw.NextFrame();
        raw.SetKey(Key.R, true);
        // A further press report while the key stays down must not count as a second press.
        raw.AddKeyPress(Key.R);
        Assert.False(raw.WasKeyPressed(Key.R));

        raw.NextFrame();
        raw.SetKey(Key.R, false);
        Assert.True(raw.WasKeyReleased(Key.R));
    }

    /// <summary>
    /// One frame of a chord as the window library reports it: the keys held now ("alt", "enter"), the keys held at the
    /// last frame, and the queue of presses since then, in order.
    /// </summary>
    [Theory]
    [InlineData("", "", "alt enter", true)]           // both pressed and released within the frame
    [InlineData("", "", "enter alt", true)]           // the same, the modifier second
    [InlineData("alt", "alt", "enter", true)]         // Alt held, Enter tapped
    [InlineData("", "alt", "enter", true)]            // Alt let go in this frame, Enter tapped in it
    [InlineData("alt enter", "", "alt enter", true)]  // both still held
    [InlineData("", "", "enter", false)]              // Enter alone
    [InlineData("alt", "alt", "", false)]             // Alt alone
    [InlineData("enter", "alt enter", "", false)]     // Enter held from before: no new press
    public void AChordIsReadFromEveryKeyDownInTheFrame(string heldNow, string heldBefore, string queue, bool chord)
    {
        var raw = new RawInput();
        raw.NextFrame();
        foreach (var k in Keys(heldBefore))
        {
            raw.SetKey(k, true);
        }

        raw.NextFrame();
        foreach (var k in Keys(heldNow))
        {
            raw.SetKey(k, true);
        }

        foreach (var k in Keys(queue))
        {
            raw.AddKeyPress(k);
        }

        Assert.Equal(chord, raw.WasChordPressed(Key.LeftAlt, Key.RightAlt, Key.Enter));

        static IEnumerable<Key> Keys(string names) =>
            names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => n == "alt" ? Key.LeftAlt : Key.Enter);
    }

    /// <summary>
    /// Frames as "state/clicks": the platform's button state (d held, u up) and the quick clicks since the last frame;
    /// expected: what the frame reports (1 held, 0 up).
    /// </summary>
    [Theory]
    [InlineData("u0 u1 u0 u0", "0100")]
    [InlineData("u0 u2 u0 u0 u0", "01010")]
    [InlineData("d0 u1 u0 u0", "1010")]
    [InlineData("u1 d0 d0 u0", "1010")]
    [InlineData("u1 u1 u0 u0", "1010")]
    [InlineData("u0 u1 d0 d0 u0", "01010")]
    [InlineData("d0 d0 u0", "110")]
    public void QuickClicksAreHeldForOneFrameAndReleasedInTheNext(string frames, string expected)
    {
        // In "d0 u1 u0 u0" the second frame reports up so that the first hold visibly ends; the
        // click waits and is held in the third, giving 1010. Two clicks at once likewise need an
        // up frame between them.
        var raw = new RawInput();
        var seen = string.Concat(frames.Split(' ').Select(f =>
        {
            raw.NextFrame();
            raw.SetMouseLeft(f[0] == 'd', f[1] - '0');
            return raw.MouseLeftDown ? '1' : '0';
        }));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AQuickClickBecomesATouchThatBeginsAndThenEndsWhereItWas()
    {
        var scene = new Scene();
        scene.Screen.Width = 400;
        scene.Screen.Height = 800;
        var input = InputReader.Of(scene);
        var phases = new List<(TouchPhase, Vector2)>();
        for (var frame = 0; frame < 4; frame++)
        {
            scene.RawInput.NextFrame();
            scene.RawInput.MousePosition = new Vector2(100, 700);
            scene.RawInput.SetMouseLeft(false, frame == 1 ? 1 : 0);
            scene.Tick(1 / 60.0);
            phases.AddRange(input.Touches.Select(t => (t.Phase, t.Position)));
        }

        // Touch y counts from the opposite edge to mouse y: 800 - 700 = 100.
        Assert.Equal(new[] { (TouchPhase.Began, new Vector2(100, 100)), (TouchPhase.Ended, new Vector2(100, 100)) }, phases);
    }
}

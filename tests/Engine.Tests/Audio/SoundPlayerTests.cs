/*
 * Checks how SoundPlayer chooses voices, loop slots and stereo positions, and what SoundSynth
 * renders. Most player tests go through Make, which puts a RecordingSoundOutput behind the player,
 * and then compare the recorded calls with what should have reached a device. Time passes by
 * stepping the headless host, which is how voices become free again. The synth tests need no host
 * and look at the samples directly.
 */
using System.Numerics;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Cameras;

namespace Tovenrik.Runtime.Tests.Audio;

public class SoundPlayerTests
{
    /// <summary>
    /// The camera stands at z = 10 and is turned half round to face the origin, so a point at x = 0
    /// is in the middle of the 1000 wide screen. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, SoundPlayer Player, RecordingSoundOutput Output) Make()
    {
        var host = new HeadlessHost(width: 1000, height: 500);
        var cam = host.Scene.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, 10f);
        cam.Transform.EulerAngles = new Vector3(0, 180, 0);
        host.Step();
        var player = SoundPlayer.Of(host.Scene);
        var output = new RecordingSoundOutput(host.Scene);
        player.UseOutput(output);
        return (host, player, output);
    }

    [Theory]
    [InlineData(0f, -SoundPlayer.PanWidth)]
    [InlineData(250f, -0.5f * SoundPlayer.PanWidth)]
    [InlineData(500f, 0f)]
    [InlineData(1000f, SoundPlayer.PanWidth)]
    [InlineData(-300f, -SoundPlayer.PanWidth)]
    [InlineData(float.NaN, 0f)]
    public void ScreenPositionsPanAcrossTheStereoField(float screenX, float pan)
    {
        var (host, player, _) = Make();
        using var _ = host;
        // The pan runs in a straight line from the left edge to the right: 250 is half way to the
        // left, -0.5 of PanWidth. Positions off the screen are held at the edge, and NaN gives the
        // centre.
        Assert.Equal(pan, player.PanAtScreen(screenX), 4);
    }

    [Fact]
    public void WorldPositionsPanByWhereTheCameraShowsThem()
    {
        var (host, player, output) = Make();
        using var _ = host;
        Assert.Equal(0f, player.PanAt(Vector3.Zero), 4);
        var right = player.PanAt(new Vector3(3f, 0f, 0f));
        // One unit higher than the right-hand point, which must not change the pan.
        var left = player.PanAt(new Vector3(-3f, 1f, 0f));
        Assert.InRange(right, 0.2f, SoundPlayer.PanWidth);
        Assert.Equal(-right, left, 3);
        // z = 20 is behind the camera at z = 10, so there is no useful screen position and the
        // sound is centred.
        Assert.Equal(0f, player.PanAt(new Vector3(3f, 0f, 20f)));
        player.Play(SoundEffect.Chop, new Vector3(3f, 0f, 0f));
        Assert.Equal(right, output.Calls.Single().Pan, 4);
    }

    [Fact]
    public void AnEffectUsesItsFewVoicesAndRestartsTheOldestWhenAllSound()
    {
        var (host, player, output) = Make();
        using var _ = host;
        // Two more plays than there are voices. The step in between gives the voices different
        // ages, so that there is an oldest one to restart.
        for (var i = 0; i < SoundPlayer.VoicesPerEffect + 2; i++)
        {
            Assert.True(player.PlayCentred(SoundEffect.Coin));
            host.Step();
        }

        // With three voices, the fourth and fifth plays take over 0 and 1.
        Assert.Equal([0, 1, 2, 0, 1], output.Calls.Select(c => c.Voice).ToArray());

        // Once the coin has rung out, every voice is free again and the first is taken.
        host.StepSeconds(SoundSynth.Seconds(SoundEffect.Coin) + 0.05);
        player.PlayCentred(SoundEffect.Coin);
        Assert.Equal(0, output.Calls[^1].Voice);
    }

    [Fact]
    public void NoMoreThanAFewSoundsPlayAtOnce()
    {
        var (host, player, output) = Make();
        using var _ = host;
        // Seven different effects, so the limit for one effect does not come into play and the
        // overall limit of six does. The last one is dropped.
        SoundEffect[] effects = [SoundEffect.Win, SoundEffect.Loss, SoundEffect.Blend, SoundEffect.Splash, SoundEffect.Boing, SoundEffect.Thud, SoundEffect.Fling];
        var played = effects.Select(e => player.PlayCentred(e)).ToArray();
        Assert.Equal(SoundPlayer.MaxVoices, played.Count(p => p));
        Assert.False(played[^1]);
        Assert.Equal(1, player.Dropped);

        // A sound of an effect already sounding takes its own oldest voice instead of being dropped.
        Assert.True(player.PlayCentred(SoundEffect.Win));
        // Long enough for at least one voice to ring out, which makes room for Fling.
        host.StepSeconds(1.1);
        Assert.True(player.PlayCentred(SoundEffect.Fling));
        // The first six, the restarted Win and the late Fling; the dropped sound never reached the
        // output.
        Assert.Equal(SoundPlayer.MaxVoices + 2, output.Plays.Count());
    }

    [Fact]
    public void TheSwitchSilencesEverythingAndBringsRunningLoopsBack()
    {
        var (host, player, output) = Make();
        using var _ = host;
        // The loop gets a slot number, which names it in later calls and must stay the same when
        // the loop is restarted.
        var hum = player.StartLoop(SoundEffect.FanHum, new Vector3(-3f, 0f, 0f), 0.5f);
        Assert.True(hum >= 0);
        player.Enabled = false;
        Assert.False(player.PlayCentred(SoundEffect.Click));
        // Started and stopped while the player is off, so this loop must not appear in the
        // recorded calls.
        var other = player.StartLoop(SoundEffect.FanHum, Vector3.Zero);
        player.StopLoop(other);
        player.Enabled = true;
        player.StopLoop(hum);
        // Stopping a loop that has already stopped does nothing: one LoopStop is expected below,
        // not two.
        player.StopLoop(hum);
        Assert.Equal(
            [(SoundCallKind.LoopStart, hum), (SoundCallKind.StopAll, -1), (SoundCallKind.LoopStart, hum), (SoundCallKind.LoopStop, hum)],
            output.Calls.Select(c => (c.Kind, c.Voice)).ToArray());
        Assert.True(output.Calls[0].Pan < -0.2f);
        // The restarted loop keeps the volume it was first given.
        Assert.Equal(0.5f, output.Calls[2].Volume);
        Assert.False(player.IsLooping(hum));
    }

    /// <summary>
    /// With an output announced as coming, the player keeps quiet about having none; otherwise it
    /// logs that it plays on silently.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SoundsBeforeTheWindowsDeviceOpensAreSkippedAndItsLoopsMoveToIt(bool coming, bool calledSilent)
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Action<Tovenrik.Runtime.Diagnostics.LogEntry> listen = e => lines.Add(e.Message);
        Tovenrik.Runtime.Diagnostics.Log.AddListener(listen);
        try
        {
            var player = SoundPlayer.Of(host.Scene);
            player.OutputComing = coming;
            // True even though no output is there yet.
            Assert.True(player.PlayCentred(SoundEffect.Click));
            var hum = player.StartLoop(SoundEffect.FanHum, Vector3.Zero);
            Assert.Equal(calledSilent, lines.Any(l => l.Contains("plays on silently", StringComparison.Ordinal)));

            // The device opens after the first frame: the loop still running goes on there, the early click is gone.
            player.OutputComing = false;
            var output = new RecordingSoundOutput(host.Scene);
            player.UseOutput(output);
            Assert.Equal([(SoundCallKind.LoopStart, hum)], output.Calls.Select(c => (c.Kind, c.Voice)).ToArray());
        }
        finally
        {
            // The log is shared by the whole process, so the listener must go even when an
            // assertion fails, or it would hear other tests.
            Tovenrik.Runtime.Diagnostics.Log.RemoveListener(listen);
        }
    }

    [Fact]
    public void LoopSlotsRunOutAndAreReused()
    {
        var (host, player, _) = Make();
        using var _ = host;
        // Slots are handed out from 0 upwards; when none is left the result is -1, not an
        // exception.
        var slots = Enumerable.Range(0, SoundPlayer.MaxLoops).Select(_ => player.StartLoop(SoundEffect.FanHum, Vector3.Zero)).ToArray();
        Assert.Equal(Enumerable.Range(0, SoundPlayer.MaxLoops), slots);
        Assert.Equal(-1, player.StartLoop(SoundEffect.FanHum, Vector3.Zero));
        // Frees a slot in the middle, and the next loop must take exactly that one.
        player.StopLoop(2);
        Assert.Equal(2, player.StartLoop(SoundEffect.FanHum, Vector3.Zero));
    }

    [Fact]
    public void EveryEffectIsMadeTheSameEachTimeAudibleAndBelowFullScale()
    {
        foreach (var e in Enum.GetValues<SoundEffect>())
        {
            var a = SoundSynth.Render(e);
            Assert.Equal(SoundSynth.SampleCount(e), a.Length);
            Assert.Equal(a, SoundSynth.Render(e));
            // Widened to int first, because Math.Abs on a short throws for -32768.
            var peak = a.Max(s => Math.Abs((int)s));
            // From 16383 to 31767: loud enough to hear, with room left below full scale.
            Assert.InRange(peak, short.MaxValue / 2, short.MaxValue - 1000);
            // The peak alone could come from a single click; the root mean square shows that the
            // sound as a whole has strength.
            var rms = Math.Sqrt(a.Average(s => (double)s * s));
            Assert.True(rms > 1000, $"{e} is nearly silent (rms {rms:0})");
        }
    }

    [Fact]
    public void TheFanHumLoopsWithoutAJump()
    {
        var hum = SoundSynth.Render(SoundEffect.FanHum);
        var steps = new List<int>();
        for (var i = 1; i < hum.Length; i++)
        {
            steps.Add(Math.Abs(hum[i] - hum[i - 1]));
        }

        // When the loop repeats, the last sample is followed by the first. That step may be no
        // larger than the largest one inside the sound, or it would be heard as a click.
        var seam = Math.Abs(hum[0] - hum[^1]);
        Assert.True(seam <= steps.Max(), $"the seam jumps {seam}, the largest step inside is {steps.Max()}");
    }

    [Fact]
    public void AWavFileOfAnEffectHoldsItsSamples()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue];
        var wav = SoundSynth.ToWav(samples);
        // A 44 byte header and four samples of two bytes.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // In the WAV header the sample rate is at byte 24 and the size of the data at byte 40.
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Byte 48 is 44 + 2 * 2, the third sample.
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
    }
}

/*
 * Checks that the silent device keeps a bounded record of recent plays beside a total that goes on
 * counting. The test overfills the record by 300 and then clears it.
 */
using Streetguard.Engine.Audio;

namespace Streetguard.Engine.Tests.Audio;

public class SilentAudioDeviceTests
{
    private static readonly AudioClip Shot = new("shot", new short[4410], 44100);
    private static readonly AudioClip Step = new("step", new short[4410], 44100);

    [Fact]
    public void The_record_keeps_the_newest_plays_while_the_play_count_covers_the_whole_run()
    {
        using var device = new SilentAudioDevice();
        long frame = 0;
        // The lambda captures the variable, so each play is stamped with the loop's current value.
        device.FrameSource = () => frame;
        int total = SilentAudioDevice.RecordCapacity + 300;
        for (int i = 0; i < total; i++)
        {
            frame = i;
            // The first 300 plays are steps, exactly the number pushed out, so only shots remain
            // and the oldest kept frame is 300.
            device.Play(new Voice(i < 300 ? Step : Shot, 1f, 1f, 0f));
        }

        Assert.Equal(SilentAudioDevice.RecordCapacity, device.Played.Count);
        Assert.Equal(total, device.PlayCount);
        Assert.Equal(300, device.Played.First().Frame);
        Assert.Equal(total - 1, device.Played.Last().Frame);
        Assert.Equal(0, device.Count("step"));
        Assert.Equal(SilentAudioDevice.RecordCapacity, device.Count("shot"));

        device.ClearRecord();
        device.Play(new Voice(Step, 1f, 1f, 0f));
        Assert.Equal(1, device.Count("step"));
        Assert.Single(device.Played);
        // Clearing empties the record but leaves the total untouched.
        Assert.Equal(total + 1, device.PlayCount);
    }
}

/*
 * Runs SoundService against a RecordingSoundDevice, whose lists show which clips and plays got
 * through. A test loads Beep under a name, plays that name and compares the record with what
 * should be heard. Building the device with refuse: true makes opening fail, which puts the
 * service in its silent state.
 */
using Cubestead.Engine.Audio;

namespace Cubestead.Engine.Tests.Audio;

public sealed class SoundServiceTests
{
    private static readonly SoundClip Beep = new(new float[100]);

    [Fact]
    public void A_refused_device_is_tried_once_and_said_once_then_everything_is_silent()
    {
        var lines = new MemorySink();
        var device = new RecordingSoundDevice(refuse: true);
        var sound = new SoundService(device, new Log(lines));

        sound.Load("a", Beep);
        sound.Load("b", Beep);
        sound.Play("a");
        // A second load and two plays follow the refusal, so a service that tried again would
        // raise OpenAttempts above 1.
        sound.Play("b");

        Assert.True(sound.Silent);
        Assert.Equal(1, device.OpenAttempts);
        Assert.Equal([SoundService.NoDeviceLine], lines.Lines);
        Assert.Empty(device.Played);
        Assert.Empty(device.Loaded);
        // Known names stay known, so the game's calls stay valid while silent.
        Assert.True(sound.Has("a"));
    }

    /// <summary>
    /// The level is gain times volume, so 0.5 at volume 0.4 gives 0.2, and it stops at 1 for gain 2
    /// at volume 3. A null level means no play may reach the device, not even one at level 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, 0.5f)]
    [InlineData(0.4f, false, 0.5f, 0.2f)]
    [InlineData(0f, false, 1f, null)]
    [InlineData(1f, true, 1f, null)]
    [InlineData(3f, false, 2f, 1f)]
    public void Plays_at_gain_times_volume_and_not_at_all_when_muted_or_silent(float volume, bool muted, float gain, float? heard)
    {
        var device = new RecordingSoundDevice();
        var sound = new SoundService(device, new Log()) { Volume = volume, Muted = muted };
        sound.Load("a", Beep);

        sound.Play("a", gain, pitch: 1.1f);

        if (heard is { } level)
        {
            var play = Assert.Single(device.Played);
            Assert.Equal(("a", level, 1.1f), play);
        }
        else
        {
            Assert.Empty(device.Played);
        }
    }

    [Fact]
    public void An_unknown_name_is_an_error_even_when_silent()
    {
        var sound = new SoundService(new RecordingSoundDevice(refuse: true), new Log());
        Assert.Throws<ArgumentException>(() => sound.Play("missing"));
    }

    [Fact]
    public void Disposing_closes_an_opened_device()
    {
        var device = new RecordingSoundDevice();
        var sound = new SoundService(device, new Log());
        sound.Load("a", Beep);

        sound.Dispose();

        Assert.Empty(device.Loaded);
        // Unlike falling silent, disposing forgets the names as well.
        Assert.False(sound.Has("a"));
    }
}

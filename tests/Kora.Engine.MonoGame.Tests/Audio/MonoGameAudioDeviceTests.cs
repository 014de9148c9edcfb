using Kora.Engine.Audio;
using Kora.Engine.MonoGame.Audio;

namespace Kora.Engine.MonoGame.Tests.Audio;

/// <summary>
/// The real OpenAL output, recorded to a WAV file by its wave driver. Sound runs on the device's
/// own clock, so these tests poll it with a time-out.
/// </summary>
public class MonoGameAudioDeviceTests
{
    private static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_played_clip_reaches_the_output_at_its_volume_and_ends_by_itself()
    {
        var device = MonoGameAudioDevice.Create();
        Assert.IsType<MonoGameAudioDevice>(device);
        Assert.False(device.IsMuted);
        Assert.True(device.TracksPlayback);

        var sound = device.Decode(SoundFiles.Read("acierto_corto.ogg"), "acierto_corto");
        Assert.Equal(0.42, sound.LengthSeconds, 3);

        var quiet = PlayToTheEnd(device, sound, 0.25f);
        var loud = PlayToTheEnd(device, sound, 1f);
        Assert.InRange(quiet, 0.02, 1.0);
        Assert.True(loud > 3 * quiet, $"full volume peak {loud} vs quarter volume {quiet}");
    }

    /// <summary>Plays the sound once and gives the peak of the mix while it sounded.</summary>
    private static double PlayToTheEnd(IAudioDevice device, ISoundData sound, float volume)
    {
        var from = WaveOutput.Length;
        var playing = device.Play(sound, volume, loop: false);
        Assert.True(playing.IsPlaying);
        Assert.True(SpinWait.SpinUntil(() => !playing.IsPlaying, TimeOut), "the sound never ended");
        // The writer runs at 48 kHz stereo 32-bit at most: wait until the whole sound is in the file.
        var needed = from + (long)((sound.LengthSeconds + 0.1) * 48000 * 8);
        Assert.True(SpinWait.SpinUntil(() => WaveOutput.Length >= needed, TimeOut), "the mix was not written");
        return WaveOutput.PeakFrom(from);
    }

    [Fact]
    public void A_looping_sound_plays_until_stopped_and_takes_the_volume()
    {
        var device = MonoGameAudioDevice.Create();
        var sound = device.Decode(SoundFiles.Read("click.ogg"), "click");
        var playing = device.Play(sound, 0.5f, loop: true);
        Assert.Equal(0.5f, playing.Volume);
        Assert.False(SpinWait.SpinUntil(() => !playing.IsPlaying, TimeSpan.FromMilliseconds(300)), "a loop ended by itself");

        playing.Volume = 2f;
        Assert.Equal(1f, playing.Volume);
        playing.Stop();
        Assert.False(playing.IsPlaying);
        playing.Stop(); // twice is harmless
    }

    [Fact]
    public void Sounds_of_another_device_are_refused()
    {
        var device = MonoGameAudioDevice.Create();
        var foreign = RecordingAudioDevice.CreateSound("x", 1);
        Assert.Throws<ArgumentException>(() => device.Play(foreign, 1f, false));
    }

    [Fact]
    public void Freeing_a_sound_stops_what_plays_it_and_later_plays_fail()
    {
        var device = MonoGameAudioDevice.Create();
        var sound = device.Decode(SoundFiles.Read("pop.ogg"), "pop");
        var playing = device.Play(sound, 1f, loop: true);
        Assert.True(playing.IsPlaying);

        ((IDisposable)sound).Dispose();
        Assert.False(playing.IsPlaying);
        Assert.Throws<ObjectDisposedException>(() => device.Play(sound, 1f, false));
    }
}

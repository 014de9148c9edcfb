namespace Kora.Engine.Audio;

/// <summary>Decoded sound data owned by the audio device.</summary>
public interface ISoundData
{
    double LengthSeconds { get; }
}

/// <summary>One sound playing on the device.</summary>
public interface IPlayingSound
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>
/// The sound output. When the machine has no sound hardware the backend gives a muted device.
/// <see cref="Decode"/> may run on a background thread; <see cref="Play"/> runs on the main thread.
/// </summary>
public interface IAudioDevice
{
    bool IsMuted { get; }
    ISoundData Decode(byte[] ogg, string name);
    IPlayingSound Play(ISoundData sound, float volume, bool loop);

    /// <summary>
    /// True when the device knows when its sounds end by themselves. Devices that do not (muted,
    /// recording) leave it to the player, which counts the sound's length in game time.
    /// </summary>
    bool TracksPlayback => !IsMuted;
}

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

/// <summary>The sound output. When the machine has no sound hardware the backend gives a muted device.</summary>
public interface IAudioDevice
{
    bool IsMuted { get; }
    ISoundData Decode(byte[] ogg, string name);
    IPlayingSound Play(ISoundData sound, float volume, bool loop);
}

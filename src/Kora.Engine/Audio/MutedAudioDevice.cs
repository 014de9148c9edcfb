namespace Kora.Engine.Audio;

/// <summary>
/// Stands in for the sound output when there is none. It still reads each clip's length so that
/// players report a sound as playing for as long as it would have sounded.
/// </summary>
public sealed class MutedAudioDevice : IAudioDevice
{
    /// <summary>Why the game runs muted (shown once in the log).</summary>
    public string Reason { get; }

    public MutedAudioDevice(string reason = "no sound device") => Reason = reason;

    public bool IsMuted => true;
    public bool TracksPlayback => false;

    public ISoundData Decode(byte[] ogg, string name) => new SilentSound(OggVorbisInfo.Read(ogg).LengthSeconds);

    public IPlayingSound Play(ISoundData sound, float volume, bool loop) => new SilentPlaying { Volume = volume };

    private sealed record SilentSound(double LengthSeconds) : ISoundData;

    private sealed class SilentPlaying : IPlayingSound
    {
        public bool IsPlaying { get; private set; } = true;
        public float Volume { get; set; }
        public void Stop() => IsPlaying = false;
    }
}

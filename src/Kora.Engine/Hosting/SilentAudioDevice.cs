using Kora.Engine.Audio;

namespace Kora.Engine.Hosting;

/// <summary>The sound device of a host without sound: nothing plays and nothing is decoded.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsMuted => true;

    public ISoundData Decode(byte[] ogg, string name) => new SilentSound(name);

    public IPlayingSound Play(ISoundData sound, float volume, bool loop) => new SilentPlaying { Volume = volume };

    private sealed record SilentSound(string Name) : ISoundData
    {
        public double LengthSeconds => 0;
    }

    private sealed class SilentPlaying : IPlayingSound
    {
        public bool IsPlaying => false;
        public float Volume { get; set; }
        public void Stop() { }
    }
}

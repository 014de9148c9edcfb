namespace Kora.Engine.Audio;

/// <summary>
/// A device for tests: makes no sound and remembers every play and stop. Sounds end by the player's
/// game-time count (like the muted device) or by <see cref="RecordedPlay.Stop"/>.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<RecordedPlay> _plays = new();
    private readonly Func<double>? _clock;

    /// <param name="clock">Optional time source (usually the world's game time) to stamp each play.</param>
    public RecordingAudioDevice(Func<double>? clock = null) => _clock = clock;

    public bool IsMuted => false;
    public bool TracksPlayback => false;

    public IReadOnlyList<RecordedPlay> Plays => _plays;
    public IEnumerable<string> PlayedNames => _plays.Select(p => p.Name);
    public int StopCount => _plays.Count(p => p.Stopped);
    public IEnumerable<RecordedPlay> Playing => _plays.Where(p => !p.Stopped);

    /// <summary>Reads the clip's length from its Ogg headers; bytes that are not Ogg Vorbis fail as on a real device.</summary>
    public ISoundData Decode(byte[] ogg, string name) => new RecordedSound(name, OggVorbisInfo.Read(ogg).LengthSeconds);

    /// <summary>Sound data of a given length, for tests that need no file.</summary>
    public static ISoundData CreateSound(string name, double lengthSeconds) => new RecordedSound(name, lengthSeconds);

    public IPlayingSound Play(ISoundData sound, float volume, bool loop)
    {
        var name = sound is RecordedSound r ? r.Name : sound.ToString() ?? "";
        var play = new RecordedPlay(name, sound, loop, _clock?.Invoke() ?? 0) { Volume = volume };
        _plays.Add(play);
        return play;
    }

    public void Clear() => _plays.Clear();

    private sealed record RecordedSound(string Name, double LengthSeconds) : ISoundData;
}

/// <summary>One recorded play.</summary>
public sealed class RecordedPlay : IPlayingSound
{
    public string Name { get; }
    public ISoundData Sound { get; }
    public bool Loop { get; }
    /// <summary>Time of the device's clock when the play started (0 without a clock).</summary>
    public double StartedAt { get; }
    public float Volume { get; set; }
    public bool Stopped { get; private set; }
    public bool IsPlaying => !Stopped;

    internal RecordedPlay(string name, ISoundData sound, bool loop, double startedAt)
    {
        Name = name; Sound = sound; Loop = loop; StartedAt = startedAt;
    }

    public void Stop() => Stopped = true;

    public override string ToString() => $"{Name} at {StartedAt:0.###}{(Stopped ? " (stopped)" : "")}";
}

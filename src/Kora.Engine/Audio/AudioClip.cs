namespace Kora.Engine.Audio;

public enum AudioClipLoadState { NotLoaded, Loading, Loaded, Failed }

/// <summary>A named sound and where its loading stands. Players start it only once it is loaded.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public AudioClipLoadState LoadState { get; private set; }
    public ISoundData? Data { get; private set; }
    /// <summary>Why the load failed, for the log.</summary>
    public string? Error { get; private set; }

    /// <summary>Length in seconds; 0 until loaded.</summary>
    public double Length => Data?.LengthSeconds ?? 0;
    public bool IsLoaded => LoadState == AudioClipLoadState.Loaded;

    public AudioClip(string name) => Name = name;

    public static AudioClip FromData(string name, ISoundData data)
    {
        var clip = new AudioClip(name);
        clip.SetLoaded(data);
        return clip;
    }

    public void MarkLoading()
    {
        LoadState = AudioClipLoadState.Loading;
        Error = null;
    }

    public void SetLoaded(ISoundData data)
    {
        Data = data;
        Error = null;
        LoadState = AudioClipLoadState.Loaded;
    }

    /// <summary>Frees the decoded sound (a device may hold it in native memory) and goes back to not loaded.</summary>
    public void Unload()
    {
        (Data as IDisposable)?.Dispose();
        Data = null;
        Error = null;
        LoadState = AudioClipLoadState.NotLoaded;
    }

    public void SetFailed(string error)
    {
        Data = null;
        Error = error;
        LoadState = AudioClipLoadState.Failed;
    }

    public override string ToString() => $"{Name} ({LoadState})";
}

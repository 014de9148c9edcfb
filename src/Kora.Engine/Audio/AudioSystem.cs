using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Audio;

/// <summary>
/// Holds the world's sound output and turns OGG bytes into clips. The host installs it with the
/// backend's device; a world without one gets a muted device the first time something asks.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    public IAudioDevice Device { get; private set; }

    public AudioSystem(IAudioDevice device)
    {
        Device = device;
        AnnounceIfMuted();
    }

    /// <summary>
    /// Gives the world this device: the existing audio system takes it (clips already decoded stay
    /// with the device that decoded them), or a new system is added.
    /// </summary>
    public static AudioSystem Install(World world, IAudioDevice device)
    {
        var system = world.GetSystem<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem(device);
            world.AddSystem(system);
        }
        else if (!ReferenceEquals(system.Device, device))
        {
            system.Device = device;
            system.AnnounceIfMuted();
        }
        return system;
    }

    private void AnnounceIfMuted()
    {
        if (!Device.IsMuted) return;
        var reason = Device is MutedAudioDevice m ? m.Reason : "muted device";
        Log.Warning($"[Audio] ATENCION: No hay salida de sonido, el juego sigue sin sonido ({reason}).");
    }

    /// <summary>The world's audio system, installing a muted one when the host gave none.</summary>
    public static AudioSystem Of(World world)
    {
        var system = world.GetSystem<AudioSystem>();
        if (system != null) return system;
        system = new AudioSystem(new MutedAudioDevice("no audio device installed"));
        world.AddSystem(system);
        return system;
    }

    /// <summary>Decodes at once. Bad bytes give a failed clip and an error line, never an exception.</summary>
    public AudioClip LoadClip(string name, byte[] ogg)
    {
        var clip = new AudioClip(name);
        clip.MarkLoading();
        try { clip.SetLoaded(Device.Decode(ogg, name)); }
        catch (Exception e) { Fail(clip, e); }
        return clip;
    }

    /// <summary>
    /// Reads and decodes on a background thread; the clip is <see cref="AudioClipLoadState.Loading"/>
    /// until the result is posted back to the main thread.
    /// </summary>
    public AudioClip LoadClipInBackground(MainThreadQueue mainThread, string name, Func<Task<byte[]>> read)
    {
        var clip = new AudioClip(name);
        clip.MarkLoading();
        mainThread.RunInBackground(
            async () => Device.Decode(await read().ConfigureAwait(false), name),
            clip.SetLoaded,
            e => Fail(clip, e));
        return clip;
    }

    private static void Fail(AudioClip clip, Exception e)
    {
        var reason = e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message;
        clip.SetFailed(reason);
        Log.Error($"[Audio] ERROR: No se ha podido cargar el sonido '{clip.Name}': {reason}");
    }
}

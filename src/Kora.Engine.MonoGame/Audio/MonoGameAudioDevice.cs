using Kora.Engine.Audio;
using Kora.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Kora.Engine.MonoGame.Audio;

/// <summary>
/// Plays decoded clips through MonoGame's OpenAL output. Create it with <see cref="Create"/>, which
/// falls back to a muted device when the machine has no usable sound output.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<MonoGamePlayingSound> _live = new();

    private MonoGameAudioDevice() { }

    public bool IsMuted => false;

    /// <summary>The real device, or a <see cref="MutedAudioDevice"/> saying why there is none.</summary>
    public static IAudioDevice Create()
    {
        try
        {
            // The first SoundEffect opens OpenAL; a tiny silent one tells whether it can.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            return new MonoGameAudioDevice();
        }
        catch (NoAudioHardwareException e)
        {
            return new MutedAudioDevice($"no sound hardware: {e.Message}");
        }
        catch (Exception e)
        {
            return new MutedAudioDevice($"OpenAL could not start: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Decodes to PCM here (any thread); the OpenAL buffer is made on the first play.</summary>
    public ISoundData Decode(byte[] ogg, string name) => new MonoGameSound(this, name, OggDecoder.Decode(ogg));

    public IPlayingSound Play(ISoundData sound, float volume, bool loop)
    {
        if (sound is not MonoGameSound s) throw new ArgumentException($"sound {sound} was not decoded by this device", nameof(sound));
        Sweep();
        var instance = s.Effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        var playing = new MonoGamePlayingSound(s, instance);
        _live.Add(playing);
        return playing;
    }

    /// <summary>Frees the OpenAL sources of sounds that have ended.</summary>
    private void Sweep()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].IsPlaying) continue;
            _live[i].Release();
            _live.RemoveAt(i);
        }
    }

    /// <summary>Stops and frees every instance of <paramref name="sound"/>, before its buffer goes.</summary>
    private void ReleaseInstancesOf(MonoGameSound sound)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_live[i].Sound, sound)) continue;
            _live[i].Release();
            _live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var p in _live) p.Release();
        _live.Clear();
    }

    private sealed class MonoGameSound : ISoundData, IDisposable
    {
        private readonly MonoGameAudioDevice _device;
        private OggDecoder.Pcm? _pcm;
        private SoundEffect? _effect;
        private bool _disposed;

        public string Name { get; }
        public double LengthSeconds { get; }

        public MonoGameSound(MonoGameAudioDevice device, string name, OggDecoder.Pcm pcm)
        {
            _device = device;
            Name = name;
            _pcm = pcm;
            LengthSeconds = pcm.LengthSeconds;
        }

        public SoundEffect Effect
        {
            get
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_effect != null) return _effect;
                var pcm = _pcm!.Value;
                _effect = new SoundEffect(pcm.Data, pcm.SampleRate, pcm.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = Name };
                _pcm = null; // the samples now live in the OpenAL buffer
                return _effect;
            }
        }

        /// <summary>Main thread only: stops what plays this sound, then frees the OpenAL buffer.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _device.ReleaseInstancesOf(this);
            _effect?.Dispose();
            _effect = null;
            _pcm = null;
        }

        public override string ToString() => Name;
    }

    private sealed class MonoGamePlayingSound : IPlayingSound
    {
        private SoundEffectInstance? _instance;

        public MonoGamePlayingSound(MonoGameSound sound, SoundEffectInstance instance)
        {
            Sound = sound;
            _instance = instance;
        }

        public MonoGameSound Sound { get; }

        public bool IsPlaying => _instance is { IsDisposed: false, State: SoundState.Playing };

        public float Volume
        {
            get => _instance?.Volume ?? 0f;
            set { if (_instance is { IsDisposed: false }) _instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Stop()
        {
            if (_instance is { IsDisposed: false })
            {
                try { _instance.Stop(); }
                catch (Exception e) { Log.Warning($"[Audio] ATENCION: no se ha podido parar un sonido: {e.Message}"); }
            }
        }

        public void Release()
        {
            Stop();
            _instance?.Dispose();
            _instance = null;
        }
    }
}
